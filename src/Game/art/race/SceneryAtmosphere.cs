namespace Dragstrip.Game.Art;

/// <summary>Holds a race scene's ambient light and fog while its surroundings exist, and clears them when
/// they go, so the next scene (a showroom in the menu) is not drawn in the race's fog.</summary>
public sealed class SceneryAtmosphere : Behaviour
{
    public Color ambient = new(0.2f, 0.2f, 0.2f);
    public Color fogColor = Color.Grey;
    public float fogStart;
    public float fogEnd = 300f;

    Color previousAmbient;

    public void Apply()
    {
        previousAmbient = RenderSettings.AmbientLight;
        RenderSettings.AmbientLight = ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogStartDistance = fogStart;
        RenderSettings.FogEndDistance = fogEnd;
    }

    protected override void OnDestroy()
    {
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = previousAmbient;
    }
}
