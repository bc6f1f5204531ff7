using System.Numerics;

namespace Gunsight.Platform;

/// <summary>A pose of some children: local position and rotation by child path.</summary>
public sealed class AnimationPose
{
    public Dictionary<string, (Vector3 Position, Quaternion Rotation)> Children { get; } = new();

    public AnimationPose Set(string childPath, Vector3 localPosition, Quaternion localRotation)
    {
        Children[childPath] = (localPosition, localRotation);
        return this;
    }
}

/// <summary>
/// Boolean parameters driving authored states. Each state is a pose of child transforms and the
/// condition that selects it; the pose of the chosen state is blended in over a short time.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new();

    /// <summary>Seconds over which a new state's pose is blended in.</summary>
    public float BlendSeconds { get; set; } = 0.25f;

    public void AddParameter(string name, bool initial = false) => _bools[name] = initial;

    public bool HasParameter(string name) => _bools.ContainsKey(name);

    /// <summary>Sets a boolean parameter; an unknown name is logged, not thrown.</summary>
    public void SetBool(string name, bool value)
    {
        if (!_bools.ContainsKey(name)) { Engine.Log.Warning($"Animator on \"{GameObject.Name}\" has no parameter \"{name}\"."); return; }
        _bools[name] = value;
    }

    public bool GetBool(string name)
    {
        if (_bools.TryGetValue(name, out var v)) return v;
        Engine.Log.Warning($"Animator on \"{GameObject.Name}\" has no parameter \"{name}\".");
        return false;
    }

    protected internal override void OnCloned(Component original)
    {
        // The parameter table is private state: give the copy its own.
        var src = (Animator)original;
        var field = typeof(Animator).GetField(nameof(_bools), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        field.SetValue(this, new Dictionary<string, bool>(src._bools));
    }
}

/// <summary>A named clip: keyframes of local position and rotation for children, by path.</summary>
public sealed class AnimationClip(string name, float lengthSeconds)
{
    public string Name { get; } = name;
    public float Length { get; } = lengthSeconds;
    public bool Loop { get; set; }
    public List<(float Time, AnimationPose Pose)> Keys { get; } = new();

    public AnimationClip Key(float time, AnimationPose pose)
    {
        Keys.Add((time, pose));
        return this;
    }
}

/// <summary>Plays named clips on its object's children; <see cref="Play"/> restarts a clip.</summary>
public sealed class Animation : Behaviour
{
    public List<AnimationClip> Clips { get; set; } = new();
    public string? CurrentClip { get; private set; }
    public float ClipTime { get; private set; }

    public bool IsPlaying => CurrentClip != null;

    /// <summary>Restarts the named clip; an unknown name is logged.</summary>
    public bool Play(string name)
    {
        if (Clips.Find(c => c.Name == name) == null) { Engine.Log.Warning($"Animation on \"{GameObject.Name}\" has no clip \"{name}\"."); return false; }
        CurrentClip = name;
        ClipTime = 0;
        return true;
    }
}
