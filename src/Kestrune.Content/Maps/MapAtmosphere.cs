using Kestrune.Engine;

namespace Kestrune.Content.Maps;

/// <summary>
/// A map's sky and ambient light. While the map is shown, the main camera clears to <see cref="skyColor"/>
/// and the main light's ambient term becomes <see cref="ambientColor"/> × <see cref="ambientIntensity"/>;
/// the previous values come back when the map is hidden or destroyed.
/// </summary>
public sealed class MapAtmosphere : Behaviour
{
    public Color skyColor = new(0.62f, 0.85f, 0.96f, 1f);
    public Color ambientColor = Color.white;
    public float ambientIntensity = 0.45f;

    [NotCopied] private Camera? _camera;
    [NotCopied] private Color _previousSky;
    [NotCopied] private Light? _light;
    [NotCopied] private Color _previousAmbient;

    protected override void OnEnable() => Apply();

    // The camera and light may be created after the map; try again once the frame starts.
    protected override void Start() => Apply();

    protected override void OnDisable()
    {
        if (_camera is { destroyed: false }) _camera.backgroundColor = _previousSky;
        if (_light is { destroyed: false }) _light.ambientColor = _previousAmbient;
        _camera = null;
        _light = null;
    }

    /// <summary>Applies the colours to the current main camera and light (those not yet taken over).</summary>
    public void Apply()
    {
        var w = sceneObject.world;
        if (w == null) return;
        var registry = RenderRegistry.For(w);
        if (_camera == null && registry.mainCamera is { } cam)
        {
            _camera = cam;
            _previousSky = cam.backgroundColor;
            cam.backgroundColor = skyColor;
        }
        if (_light == null && registry.mainLight is { } light)
        {
            _light = light;
            _previousAmbient = light.ambientColor;
            var k = Math.Clamp(ambientIntensity, 0f, 1f);
            light.ambientColor = new Color(ambientColor.r * k, ambientColor.g * k, ambientColor.b * k, 1f);
        }
    }
}
