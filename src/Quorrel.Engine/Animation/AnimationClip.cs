using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Animation;

/// <summary>Keyframed local rotations (and optionally positions) per bone, addressed by humanoid role or
/// by bone name, with a length and a loop flag. Rotations are slerped and positions lerped between keys.</summary>
/// <remarks>Keys may be added in any order. A looping clip interpolates from its last key back to its
/// first across the end, so the closing key need not repeat the opening one. Bones a clip does not
/// animate keep their bind pose while it plays.</remarks>
public sealed class AnimationClip
{
    internal sealed class Curve
    {
        public int Role = -1;
        public string? BoneName;
        public readonly List<float> RotationTimes = new();
        public readonly List<Quaternion> RotationKeys = new();
        public readonly List<float> PositionTimes = new();
        public readonly List<Vector3> PositionKeys = new();
    }

    readonly List<Curve> curves = new();
    float length;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        this.length = length;
        Loop = loop;
    }

    public string Name { get; set; }

    /// <summary>Seconds. When never set (0), the time of the last key.</summary>
    public float Length
    {
        get => length > 0f ? length : LastKeyTime();
        set => length = value;
    }

    public bool Loop { get; set; }

    /// <summary>Hips height of the body the clip was authored on; when above 0, hips positions are
    /// scaled by <see cref="Skeleton.HipsHeight"/> / this value. 0 applies positions as they are.</summary>
    public float ReferenceHipsHeight { get; set; }

    internal int CurveCount => curves.Count;
    internal Curve GetCurve(int i) => curves[i];

    public void AddRotationKey(HumanBone bone, float time, Quaternion rotation) =>
        Insert(GetCurve(bone).RotationTimes, GetCurve(bone).RotationKeys, time, Quaternion.Normalize(rotation));

    /// <summary>Adds a rotation key given as Euler angles in degrees (see <see cref="MathX.Euler(Vector3)"/>).</summary>
    public void AddRotationKey(HumanBone bone, float time, Vector3 eulerDegrees) =>
        AddRotationKey(bone, time, MathX.Euler(eulerDegrees));

    public void AddRotationKey(string boneName, float time, Quaternion rotation) =>
        Insert(GetCurve(boneName).RotationTimes, GetCurve(boneName).RotationKeys, time, Quaternion.Normalize(rotation));

    public void AddRotationKey(string boneName, float time, Vector3 eulerDegrees) =>
        AddRotationKey(boneName, time, MathX.Euler(eulerDegrees));

    public void AddPositionKey(HumanBone bone, float time, Vector3 localPosition) =>
        Insert(GetCurve(bone).PositionTimes, GetCurve(bone).PositionKeys, time, localPosition);

    public void AddPositionKey(string boneName, float time, Vector3 localPosition) =>
        Insert(GetCurve(boneName).PositionTimes, GetCurve(boneName).PositionKeys, time, localPosition);

    /// <summary>Whether any key targets <paramref name="bone"/>.</summary>
    public bool Animates(HumanBone bone)
    {
        for (int i = 0; i < curves.Count; i++) if (curves[i].Role == (int)bone) return true;
        return false;
    }

    /// <summary>The rotation of <paramref name="bone"/> at <paramref name="time"/>, or null when not animated.</summary>
    public Quaternion? SampleRotation(HumanBone bone, float time)
    {
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (c.Role == (int)bone && c.RotationKeys.Count > 0) return SampleRotation(c, WrapTime(time));
        }
        return null;
    }

    /// <summary>Maps a player's local time into the clip: modulo the length when looping, clamped otherwise.</summary>
    public float WrapTime(float time)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        if (Loop)
        {
            float t = time % len;
            return t < 0f ? t + len : t;
        }
        return time < 0f ? 0f : time > len ? len : time;
    }

    /// <summary>Bone index for every curve of this clip on <paramref name="skeleton"/> (-1: not there).</summary>
    internal void Bind(Skeleton skeleton, ref int[] binding)
    {
        if (binding.Length != curves.Count) binding = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            binding[i] = c.Role >= 0 ? skeleton.IndexOf((HumanBone)c.Role) : skeleton.IndexOf(c.BoneName!);
        }
    }

    /// <summary>Writes the animated bones at local time <paramref name="time"/> into <paramref name="pose"/>.</summary>
    internal void Sample(float time, Skeleton skeleton, int[] binding, Pose pose)
    {
        float t = WrapTime(time);
        float hipsScale = ReferenceHipsHeight > 0f ? skeleton.HipsHeight / ReferenceHipsHeight : 1f;
        int n = Math.Min(binding.Length, curves.Count);
        for (int i = 0; i < n; i++)
        {
            int b = binding[i];
            if (b < 0 || b >= pose.Count) continue;
            var c = curves[i];
            if (c.RotationKeys.Count > 0) pose.Rotations[b] = SampleRotation(c, t);
            if (c.PositionKeys.Count > 0)
            {
                var p = SamplePosition(c, t);
                pose.Positions[b] = c.Role == (int)HumanBone.Hips ? p * hipsScale : p;
            }
        }
    }

    Quaternion SampleRotation(Curve c, float t)
    {
        var times = c.RotationTimes;
        var keys = c.RotationKeys;
        Segment(times, t, out int a, out int b, out float f);
        return a == b ? keys[a] : Quaternion.Slerp(keys[a], keys[b], f);
    }

    Vector3 SamplePosition(Curve c, float t)
    {
        var times = c.PositionTimes;
        var keys = c.PositionKeys;
        Segment(times, t, out int a, out int b, out float f);
        return a == b ? keys[a] : Vector3.Lerp(keys[a], keys[b], f);
    }

    /// <summary>The two keys around <paramref name="t"/> and the fraction between them.</summary>
    void Segment(List<float> times, float t, out int a, out int b, out float f)
    {
        int n = times.Count;
        f = 0f;
        if (n == 1) { a = b = 0; return; }
        if (t <= times[0])
        {
            if (Loop && times[0] > 0f)
            {
                // Before the first key of a loop: still travelling from the last key across the end.
                a = n - 1; b = 0;
                float span = Length - times[n - 1] + times[0];
                f = span > 1e-6f ? (t + Length - times[n - 1]) / span : 0f;
                return;
            }
            a = b = 0;
            return;
        }
        if (t >= times[n - 1])
        {
            float span = Length - times[n - 1] + times[0];
            if (Loop && span > 1e-6f)
            {
                a = n - 1; b = 0;
                f = (t - times[n - 1]) / span;
                return;
            }
            a = b = n - 1;
            return;
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        a = lo; b = hi;
        float d = times[b] - times[a];
        f = d > 1e-6f ? (t - times[a]) / d : 0f;
    }

    float LastKeyTime()
    {
        float last = 0f;
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (c.RotationTimes.Count > 0) last = MathF.Max(last, c.RotationTimes[^1]);
            if (c.PositionTimes.Count > 0) last = MathF.Max(last, c.PositionTimes[^1]);
        }
        return last;
    }

    Curve GetCurve(HumanBone bone)
    {
        for (int i = 0; i < curves.Count; i++) if (curves[i].Role == (int)bone) return curves[i];
        var c = new Curve { Role = (int)bone };
        curves.Add(c);
        return c;
    }

    Curve GetCurve(string boneName)
    {
        for (int i = 0; i < curves.Count; i++) if (curves[i].Role < 0 && curves[i].BoneName == boneName) return curves[i];
        var c = new Curve { BoneName = boneName };
        curves.Add(c);
        return c;
    }

    static void Insert<T>(List<float> times, List<T> keys, float time, T value)
    {
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        if (i > 0 && times[i - 1] == time) { keys[i - 1] = value; return; }
        times.Insert(i, time);
        keys.Insert(i, value);
    }

    public override string ToString() => Name;
}
