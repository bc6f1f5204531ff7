using System.Numerics;

namespace Gunsight.Platform.Animation;

/// <summary>
/// A named clip: keyframes of child poses (local position and rotation, optionally scale) by
/// child path. Between two keys that name a child its position and scale are interpolated
/// linearly and its rotation spherically; before its first key and after its last the child holds
/// that key. A clip may be shared by many objects. The keys are read when the clip is first
/// sampled: adding a key later is noticed, changing a pose already added is not.
/// </summary>
public sealed class AnimationClip(string name, float lengthSeconds)
{
    public string Name { get; } = name ?? "";

    /// <summary>The authored length; when it is 0 or less (or not a number) the time of the last key is used.</summary>
    public float Length { get; } = lengthSeconds;

    /// <summary>A looping clip starts over after <see cref="Length"/>; otherwise it holds its last key.</summary>
    public bool Loop { get; set; }

    public List<(float Time, AnimationPose Pose)> Keys { get; } = new();

    private ClipTrack[] _tracks = [];
    private int _compiledKeys = -1;
    private float _effectiveLength;

    /// <summary>Adds a key at <paramref name="time"/> seconds; keys may be added in any order.</summary>
    public AnimationClip Key(float time, AnimationPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        Keys.Add((float.IsFinite(time) ? MathF.Max(0f, time) : 0f, pose));
        _compiledKeys = -1;
        return this;
    }

    /// <summary>The length playback uses: <see cref="Length"/>, or the last key's time when no length was given.</summary>
    public float EffectiveLength
    {
        get { EnsureCompiled(); return _effectiveLength; }
    }

    internal ClipTrack[] Tracks
    {
        get { EnsureCompiled(); return _tracks; }
    }

    private void EnsureCompiled()
    {
        if (_compiledKeys == Keys.Count) return;
        _compiledKeys = Keys.Count;
        var keys = new List<(float Time, AnimationPose Pose)>(Keys);
        // Stable by time: keys added at the same time keep their order.
        var indexed = new List<(float Time, int Index)>();
        for (int i = 0; i < keys.Count; i++) indexed.Add((keys[i].Time, i));
        indexed.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Index.CompareTo(b.Index));

        float lastKey = indexed.Count > 0 ? indexed[^1].Time : 0f;
        _effectiveLength = float.IsFinite(Length) && Length > 0 ? Length : lastKey;

        var tracks = new List<ClipTrack>();
        var paths = new List<string>();
        foreach (var (_, idx) in indexed)
        {
            foreach (var p in keys[idx].Pose.Children.Keys) if (!paths.Contains(p)) paths.Add(p);
            foreach (var p in keys[idx].Pose.Scales.Keys) if (!paths.Contains(p)) paths.Add(p);
        }
        foreach (var path in paths)
        {
            var times = new List<float>(); var pos = new List<Vector3>(); var rot = new List<Quaternion>();
            var sTimes = new List<float>(); var scales = new List<Vector3>();
            foreach (var (time, idx) in indexed)
            {
                var pose = keys[idx].Pose;
                if (pose.Children.TryGetValue(path, out var pr) && Animator.IsFinite(pr.Position))
                {
                    times.Add(time);
                    pos.Add(pr.Position);
                    float len = pr.Rotation.LengthSquared();
                    rot.Add(float.IsFinite(len) && len > 1e-12f ? Quaternion.Normalize(pr.Rotation) : Quaternion.Identity);
                }
                if (pose.Scales.TryGetValue(path, out var sc) && Animator.IsFinite(sc)) { sTimes.Add(time); scales.Add(sc); }
            }
            tracks.Add(new ClipTrack(path, times.ToArray(), pos.ToArray(), rot.ToArray(), sTimes.ToArray(), scales.ToArray()));
        }
        _tracks = tracks.ToArray();
    }
}

/// <summary>The keys of one child within a clip, sorted by time.</summary>
internal sealed class ClipTrack(string path, float[] times, Vector3[] positions, Quaternion[] rotations, float[] scaleTimes, Vector3[] scales)
{
    public readonly string Path = path;
    public readonly float[] Times = times;
    public readonly Vector3[] Positions = positions;
    public readonly Quaternion[] Rotations = rotations;
    public readonly float[] ScaleTimes = scaleTimes;
    public readonly Vector3[] Scales = scales;

    /// <summary>The segment holding <paramref name="t"/>: keys a and b with fraction f between them.</summary>
    public static void Segment(float[] times, float t, out int a, out int b, out float f)
    {
        int n = times.Length;
        if (n == 1 || t <= times[0]) { a = b = 0; f = 0; return; }
        if (t >= times[n - 1]) { a = b = n - 1; f = 0; return; }
        int i = 1;
        while (times[i] < t) i++;
        a = i - 1; b = i;
        float span = times[b] - times[a];
        f = span > 0 ? (t - times[a]) / span : 1f;
    }
}

/// <summary>
/// Plays named clips on its object's children, one at a time, stepped in game time after the
/// behaviours' updates. <see cref="Play"/> restarts a clip from its first key; a clip that ends
/// holds its last key unless it loops. A disabled component holds its pose.
/// </summary>
public sealed class Animation : Behaviour
{
    private AnimationClip? _clip;
    private bool _justStarted;
    private bool _finished;
    private Dictionary<AnimationClip, PoseTarget[]> _targets = new(ReferenceEqualityComparer.Instance);
    private PoseTarget[] _currentTargets = [];
    private AnimationSystem? _system;
    private float _crossFadeSeconds;
    private Vector3[] _fadePos = [], _fadeScale = [];
    private Quaternion[] _fadeRot = [];

    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>The name of the clip played last, or null.</summary>
    public string? CurrentClip { get; private set; }

    /// <summary>Seconds since the current clip was started (not wrapped for a looping clip).</summary>
    public float ClipTime { get; private set; }

    /// <summary>
    /// Seconds over which a clip started by <see cref="Play"/> is blended in from the pose the
    /// children had, so a restart does not jump; 0 (the default) starts on the first key at once.
    /// </summary>
    public float CrossFadeSeconds
    {
        get => _crossFadeSeconds;
        set => _crossFadeSeconds = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>A clip to play when the component first wakes, or null.</summary>
    public string? PlayAutomatically { get; set; }

    /// <summary>True while a clip runs: a looping clip until stopped, another until it reaches its end.</summary>
    public bool IsPlaying => _clip != null && !_finished;

    /// <summary>Adds a clip (replacing one of the same name) and returns it, for authoring.</summary>
    public AnimationClip AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < Clips.Count; i++)
            if (Clips[i]?.Name == clip.Name) { Clips[i] = clip; return clip; }
        Clips.Add(clip);
        return clip;
    }

    public AnimationClip? GetClip(string name)
    {
        for (int i = 0; i < Clips.Count; i++)
            if (Clips[i] != null && Clips[i].Name == name) return Clips[i];
        return null;
    }

    /// <summary>Restarts the named clip from its first key; an unknown name is logged as a warning and changes nothing.</summary>
    public bool Play(string name)
    {
        var clip = name == null ? null : GetClip(name);
        if (clip == null) { Engine.Log.Warning($"Animation on \"{GameObject.Name}\" has no clip \"{name}\"."); return false; }
        _clip = clip;
        CurrentClip = clip.Name;
        ClipTime = 0;
        _justStarted = true;
        _finished = false;
        _currentTargets = TargetsFor(clip);
        if (_crossFadeSeconds > 0) CaptureFadePose();
        return true;
    }

    /// <summary>Stops the current clip where it is; the children keep their pose.</summary>
    public void Stop()
    {
        _clip = null;
        _finished = false;
    }

    protected internal override void Awake()
    {
        if (!string.IsNullOrEmpty(PlayAutomatically)) Play(PlayAutomatically);
    }

    protected internal override void OnCloned(Component original)
    {
        // Resolved children belong to the original: the copy finds its own.
        _targets = new Dictionary<AnimationClip, PoseTarget[]>(ReferenceEqualityComparer.Instance);
        _currentTargets = _clip != null ? TargetsFor(_clip) : [];
        _fadePos = []; _fadeRot = []; _fadeScale = [];
        _system = null;
    }

    internal override void OnLiveChanged(bool live)
    {
        _system ??= AnimationSystem.Of(Engine);
        _system.SetLive(this, live);
    }

    private void CaptureFadePose()
    {
        int n = _currentTargets.Length;
        if (_fadePos.Length < n) { _fadePos = new Vector3[n]; _fadeRot = new Quaternion[n]; _fadeScale = new Vector3[n]; }
        for (int i = 0; i < n; i++)
        {
            var target = _currentTargets[i];
            target.Resolve(Transform, Engine.Log, "The animation");
            var tr = target.Transform;
            if (tr == null) continue;
            _fadePos[i] = tr.LocalPosition;
            _fadeRot[i] = tr.LocalRotation;
            _fadeScale[i] = tr.LocalScale;
        }
    }

    private PoseTarget[] TargetsFor(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        if (_targets.TryGetValue(clip, out var found) && found.Length == tracks.Length) return found;
        var targets = new PoseTarget[tracks.Length];
        for (int i = 0; i < tracks.Length; i++) targets[i] = new PoseTarget(tracks[i].Path);
        _targets[clip] = targets;
        return targets;
    }

    /// <summary>Moves the clip on by <paramref name="deltaTime"/> game seconds and poses the children.</summary>
    internal void Step(float deltaTime)
    {
        var clip = _clip;
        if (clip == null || _finished) return;
        if (_justStarted) _justStarted = false;
        else if (float.IsFinite(deltaTime) && deltaTime > 0) ClipTime += deltaTime;

        float length = clip.EffectiveLength;
        float t;
        if (clip.Loop && length > 0) t = ClipTime % length;
        else t = MathF.Min(ClipTime, length);

        var tracks = clip.Tracks;
        if (_currentTargets.Length != tracks.Length) _currentTargets = TargetsFor(clip);
        float fade = _crossFadeSeconds > 0 && ClipTime < _crossFadeSeconds && _fadePos.Length >= tracks.Length
            ? ClipTime / _crossFadeSeconds : 1f;
        // PERF: index loops over the clip's tracks; sampling allocates nothing.
        for (int i = 0; i < tracks.Length; i++)
        {
            var target = _currentTargets[i];
            if (!target.Resolved) target.Resolve(Transform, Engine.Log, "The animation");
            var tr = target.Transform;
            if (tr == null || tr.IsDestroyed) continue;
            var track = tracks[i];
            if (track.Times.Length > 0)
            {
                ClipTrack.Segment(track.Times, t, out int a, out int b, out float f);
                var pos = Vector3.Lerp(track.Positions[a], track.Positions[b], f);
                var rot = MathUtil.Slerp(track.Rotations[a], track.Rotations[b], f);
                if (fade < 1f) { pos = Vector3.Lerp(_fadePos[i], pos, fade); rot = MathUtil.Slerp(_fadeRot[i], rot, fade); }
                tr.LocalPosition = pos;
                tr.LocalRotation = rot;
            }
            if (track.ScaleTimes.Length > 0)
            {
                ClipTrack.Segment(track.ScaleTimes, t, out int a, out int b, out float f);
                var scale = Vector3.Lerp(track.Scales[a], track.Scales[b], f);
                tr.LocalScale = fade < 1f ? Vector3.Lerp(_fadeScale[i], scale, fade) : scale;
            }
        }
        if (!clip.Loop && ClipTime >= length && fade >= 1f) _finished = true;
    }
}
