/*
 * Holds keyframe tracks and writes their values at a given moment onto a game object and its
 * descendants. The public AddKey overloads pack a vector or colour into a Vector4 for the private
 * one, which finds or makes the track and keeps its keys in time order. SampleAnimation walks the
 * tracks, interpolates each through Sample and writes to the transform or, through SetColor, to a
 * component. Nothing here advances time or applies WrapMode: the caller picks the moment.
 */
using System.Numerics;

namespace Dragstrip.Engine.Motion;

/// <summary>Keyframed changes of transforms and colours. Each key is (time, value); values between keys
/// are interpolated linearly. <see cref="Length"/> is the last key's time unless set larger.</summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>
    /// A path and track pair occurs once, because AddKey reuses a matching entry; each key list is
    /// sorted and never empty.
    /// </summary>
    private readonly List<(string path, AnimationTrack track, List<(float time, Vector4 value)> keys)> tracks = new();
    private float length;

    public AnimationClip(string name) => Name = name;

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>
    /// Assigning can only lengthen the clip: from 2, setting 1 leaves 2 and setting 3 gives 3.
    /// </summary>
    public float Length
    {
        get => length;
        set => length = Math.Max(length, value);
    }

    /// <summary>Adds a key; <paramref name="path"/> names a descendant ("Child/Grandchild"), "" the object itself.</summary>
    public AnimationClip AddKey(AnimationTrack track, float time, Vector3 value, string path = "") =>
        AddKey(track, time, new Vector4(value, 0f), path);

    public AnimationClip AddKey(float time, Color color, string path = "") =>
        AddKey(AnimationTrack.Color, time, new Vector4(color.R, color.G, color.B, color.A), path);

    private AnimationClip AddKey(AnimationTrack track, float time, Vector4 value, string path)
    {
        var t = tracks.Find(x => x.path == path && x.track == track);
        // Find returns a default tuple when nothing matches, so a null list means a new track.
        if (t.keys == null)
        {
            t = (path, track, new List<(float, Vector4)>());
            tracks.Add(t);
        }
        t.keys.Add((time, value));
        t.keys.Sort((a, b) => a.time.CompareTo(b.time));
        length = Math.Max(length, time);
        return this;
    }

    /// <summary>Puts the clip's values at <paramref name="time"/> seconds onto <paramref name="root"/>.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        foreach (var (path, track, keys) in tracks)
        {
            var target = path.Length == 0 ? root.Transform : root.Transform.Find(path);
            // A path that finds no descendant skips only its own track.
            if (target == null || keys.Count == 0) continue;
            var v = Sample(keys, time);
            switch (track)
            {
                case AnimationTrack.LocalPosition: target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimationTrack.LocalRotation: target.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
                case AnimationTrack.LocalScale: target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimationTrack.Color: SetColor(target.GameObject, new Color(v.X, v.Y, v.Z, v.W)); break;
            }
        }
    }

    private static Vector4 Sample(List<(float time, Vector4 value)> keys, float time)
    {
        if (time <= keys[0].time) return keys[0].value;
        for (var i = 1; i < keys.Count; i++)
        {
            // The first key not earlier than time ends the segment. With 10 at 1 s and 20 at 3 s,
            // 1.5 s gives the fraction 0.25 and so 12.5.
            if (time > keys[i].time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            return t1 <= t0 ? v1 : Vector4.Lerp(v0, v1, (time - t0) / (t1 - t0));
        }
        return keys[^1].value;
    }

    private static void SetColor(GameObject go, Color c)
    {
        // The first component found takes the colour and the others keep theirs; with none,
        // nothing happens.
        if (go.GetComponent<SpriteRenderer>() is { } s) s.Color = c;
        else if (go.GetComponent<TextMesh>() is { } t) t.Color = c;
        else if (go.GetComponent<Renderer>() is { } r) r.Material.Color = c;
    }
}
