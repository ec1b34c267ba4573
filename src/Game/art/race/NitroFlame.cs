/*
 * Builds an exhaust flame from two nested cones and makes it flicker while it plays.
 * RegisterTemplate registers a factory whose object starts with both cones hidden. Play and Stop
 * switch the cones and the playing flag together, and Update stretches the cones only while that
 * flag is set.
 */
using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The nitro flame at an exhaust: a blue-white core inside a longer flickering sheath, pointing back
/// along -Z. Played and stopped like a particle system; hidden while stopped.
/// </summary>
public sealed class NitroFlame : Behaviour
{
    public GameObject? core;
    public GameObject? sheath;
    public float flicker = 0.25f;

    float phase;
    bool playing;

    public bool IsPlaying => playing;

    public static void RegisterTemplate() => Resources.RegisterTemplate(CarModel.NitroFlamePath, () =>
    {
        var go = new GameObject("NitroFlame");
        var flame = go.AddComponent<NitroFlame>();
        flame.sheath = Cone(go.Transform, "Sheath", 0.11f, 0.75f, new Color(0.35f, 0.55f, 1f, 0.55f), 3001);
        flame.core = Cone(go.Transform, "Core", 0.06f, 0.4f, new Color(0.9f, 0.95f, 1f, 0.9f), 3002);
        flame.sheath.SetActive(false);
        flame.core.SetActive(false);
        return go;
    });

    static GameObject Cone(Transform parent, string name, float radius, float length, Color colour, int queue)
    {
        var b = new MeshBuilder();
        const int segments = 8;
        // The open base lies at z = 0 and the tip at -length, so scaling Z in Update lengthens the
        // flame without moving its root.
        var tip = new Vector3(0, 0, -length);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0);
            var p1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0);
            b.Triangle(p0, p1, tip, colour);
        }
        var material = new Material("Unlit", name) { RenderQueue = queue };
        return b.AddTo(parent, name, material).GameObject;
    }

    public void Play()
    {
        playing = true;
        core?.SetActive(true);
        sheath?.SetActive(true);
    }

    public void Stop()
    {
        playing = false;
        core?.SetActive(false);
        sheath?.SetActive(false);
    }

    protected override void Update()
    {
        if (!playing) return;
        phase += Time.DeltaTime * 37f;
        // The two sine weights add up to 1, so with flicker at 0.25 k stays between 0.75 and 1.25.
        // The core takes 2 - k and shortens as the sheath lengthens: 0.8 against 1.2.
        float k = 1 + flicker * (MathF.Sin(phase) * 0.6f + MathF.Sin(phase * 2.3f + 1f) * 0.4f);
        if (sheath != null) sheath.Transform.LocalScale = new Vector3(1, 1, k);
        if (core != null) core.Transform.LocalScale = new Vector3(1, 1, 2 - k);
    }
}
