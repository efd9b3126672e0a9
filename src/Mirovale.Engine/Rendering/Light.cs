namespace Mirovale.Engine.Rendering;

public enum LightType { Directional }

/// <summary>
/// The scene's sun: light travels along its object's forward (+z), so its rotation, which the game
/// turns for the weather, decides the shading. The first enabled light is the one drawn.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Light that reaches faces turned away from the sun, so shaded sides stay readable.</summary>
    public Color ambientColor = new(0.45f, 0.47f, 0.52f, 1f);
    /// <summary>How dark blob shadows under models are, 0..1.</summary>
    public float shadowStrength = 0.45f;

    [NotCloned] internal int slot = -1;

    internal override void LiveChanged(bool isLive) => World.GetSystem<RenderSystem>().SetLightLive(this, isLive);
}
