using System.Numerics;

namespace Gunsight.Platform.Animation;

/// <summary>
/// A pose of some children of an animated object: local position and rotation, and optionally
/// local scale, by child path ("Turret" or "Turret/Barrel", as <see cref="Transform.Find"/> reads it).
/// Children the pose does not name are left to their own pose.
/// </summary>
public sealed class AnimationPose
{
    /// <summary>Local position and rotation of each named child.</summary>
    public Dictionary<string, (Vector3 Position, Quaternion Rotation)> Children { get; } = new();

    /// <summary>Local scale of named children; children without an entry keep their scale.</summary>
    public Dictionary<string, Vector3> Scales { get; } = new();

    public AnimationPose Set(string childPath, Vector3 localPosition, Quaternion localRotation)
    {
        ArgumentNullException.ThrowIfNull(childPath);
        Children[childPath] = (localPosition, localRotation);
        return this;
    }

    /// <summary>Sets position, rotation given as Euler angles in degrees, and optionally scale.</summary>
    public AnimationPose Set(string childPath, Vector3 localPosition, Vector3 localEulerDegrees, Vector3? localScale = null)
    {
        Set(childPath, localPosition, MathUtil.FromEuler(localEulerDegrees));
        if (localScale.HasValue) SetScale(childPath, localScale.Value);
        return this;
    }

    public AnimationPose SetScale(string childPath, Vector3 localScale)
    {
        ArgumentNullException.ThrowIfNull(childPath);
        Scales[childPath] = localScale;
        return this;
    }

}

/// <summary>One child transform an animator or a clip moves, found once by path.</summary>
internal sealed class PoseTarget(string path)
{
    public readonly string Path = path;
    public Transform? Transform;
    public bool Resolved;

    public bool Live => Transform != null && !Transform.IsDestroyed;

    public void Resolve(Transform root, GameLog log, string owner)
    {
        if (Resolved) return;
        Resolved = true;
        Transform = root.Find(Path);
        if (Transform == null) log.Warning($"{owner} on \"{root.GameObject.Name}\" cannot find the child \"{Path}\"; it is not animated.");
    }
}
