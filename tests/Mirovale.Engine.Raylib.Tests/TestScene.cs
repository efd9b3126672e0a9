/*
 * Builds fixed scenes in code so that drawing tests have known shapes, colours and positions to
 * look for. Build makes the battlefield and returns handles through which a test can change the
 * camera, stroke or burst before the first frame; Panel adds the interface on a canvas of its own.
 * Both make the given world current first, since the objects they create are not told which world
 * they belong to. Soldier and Element are also used directly by tests that compose their own
 * scene, so changing them alters those pictures too.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Engine.Raylib.Tests;

/// <summary>
/// A small battlefield for looking at the backend: a lit, tiled ground, blue and red units, a tower,
/// a stroke, a particle burst and an interface panel with a button and text. Test-only, not content.
/// </summary>
public static class TestScene
{
    public static readonly Color Blue = new(0.22f, 0.45f, 0.95f);
    public static readonly Color Red = new(0.92f, 0.25f, 0.2f);
    public static readonly Color Skin = new(0.98f, 0.82f, 0.66f);
    public static readonly Color Steel = new(0.78f, 0.8f, 0.85f);

    /// <summary>A low-poly soldier of four parts: body, head, helmet or hat, weapon (68 triangles).</summary>
    public static Model Soldier(string name, Color team, bool player) => new ModelBuilder(name)
        .Box("body", new Vector3(0.5f, 0.6f, 0.32f), new Vector3(0, 0.45f, 0), team)
        .Box("head", new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0, 0.92f, 0), Skin)
        // The second cue besides colour: a pointed helmet for the player, a flat cap for the enemy.
        .Add("hat", player ? Primitives.Cone(0.22f, 0.3f) : Primitives.Cylinder(0.22f, 0.1f), new Vector3(0, player ? 1.2f : 1.12f, 0), team)
        .Box("weapon", new Vector3(0.06f, 0.7f, 0.06f), new Vector3(0.33f, 0.6f, 0.1f), Steel, new Vector3(20, 0, 0))
        .Build();

    /// <summary>
    /// A 2 by 2 checkerboard of 32-pixel squares in two greens. Pixel 40, 10 gives 1 + 0, which is
    /// odd and so dark; pixel 40, 40 gives 1 + 1, which is even and so light.
    /// </summary>
    public static Texture GrassTexture()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool light = ((x / 32) + (y / 32)) % 2 == 0;
                int i = (y * size + x) * 4;
                px[i] = (byte)(light ? 120 : 104); px[i + 1] = (byte)(light ? 196 : 180); px[i + 2] = (byte)(light ? 92 : 80); px[i + 3] = 255;
            }
        return Texture.FromPixels("grass", size, size, px);
    }

    /// <summary>
    /// References to the objects Build creates. The null! fields are all set by the time Build
    /// returns.
    /// </summary>
    public sealed class Handles
    {
        public Camera Camera = null!;
        public Light Sun = null!;
        public LineRenderer Stroke = null!;
        public ParticleSystem Burst = null!;
        public List<MeshRenderer> Units = new();
    }

    public static Handles Build(World world)
    {
        world.MakeCurrent();
        var h = new Handles();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // From a height of 13, looking 42 degrees down, the view's centre meets the ground about
        // 14.4 ahead, near z -0.6, between the two armies.
        cam.transform.position = new Vector3(0, 13, -15);
        cam.transform.eulerAngles = new Vector3(42, 0, 0);
        h.Camera = cam.AddComponent<Camera>();
        h.Camera.fieldOfView = 55;
        h.Camera.backgroundColor = new Color(0.55f, 0.8f, 0.98f);

        var sun = new GameObject("Directional Light");
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        h.Sun = sun.AddComponent<Light>();

        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.model = Model.FromMesh("Ground", Primitives.Plane(new Vector2(30, 40), new Vector2(8, 10)), Color.white, GrassTexture());
        // The ground is the lowest surface, with nothing below it to take a shadow.
        ground.castShadows = false;

        var blue = Soldier("Knight", Blue, player: true);
        var red = Soldier("Knight1", Red, player: false);
        // Five facing pairs at x -3, -1.5, 0, 1.5 and 3, with red turned 180 degrees. Units
        // alternates, so blue i is at index 2i and its opponent at 2i + 1.
        for (int i = 0; i < 5; i++)
        {
            h.Units.Add(Place(blue, new Vector3(-3 + i * 1.5f, 0, -3), 0));
            h.Units.Add(Place(red, new Vector3(-3 + i * 1.5f, 0, 4), 180));
        }
        // The base is centred at half its height, 1.25, so it stands on the ground. The roof's
        // centre at 3.2 is the base's top, 2.5, plus half the roof's height of 1.4.
        var tower = new ModelBuilder("Tower")
            .Cylinder("base", 1.2f, 2.5f, new Vector3(0, 1.25f, 0), new Color(0.85f, 0.82f, 0.75f))
            .Cone("roof", 1.5f, 1.4f, new Vector3(0, 3.2f, 0), Red)
            .Build();
        Place(tower, new Vector3(5, 0, 8), 0);

        var line = new GameObject("Line");
        h.Stroke = line.AddComponent<LineRenderer>();
        h.Stroke.alignment = LineAlignment.TransformUp;
        h.Stroke.startWidth = h.Stroke.endWidth = 0.35f;
        h.Stroke.startColor = new Color(1f, 1f, 1f, 0.95f);
        h.Stroke.endColor = new Color(1f, 0.85f, 0.2f, 0.95f);
        // 17 points from x -4 to 4, waving 0.8 either side of z 0.5 so the line stays between the
        // armies. The height of 0.06 lifts it off the ground, where the two surfaces would
        // otherwise fight for the same depth.
        for (int i = 0; i <= 16; i++)
            h.Stroke.AddPosition(new Vector3(-4 + i * 0.5f, 0.06f, 0.5f + MathF.Sin(i * 0.6f) * 0.8f));

        var fx = new GameObject("FxDead");
        fx.transform.position = new Vector3(2, 1, 1);
        h.Burst = fx.AddComponent<ParticleSystem>();
        // With no looping and no steady rate, all the particles come from the one burst of 60 at
        // time 0. They live for 3 seconds, well past the half-second duration, so a picture taken
        // some frames in still shows them.
        h.Burst.loop = false;
        h.Burst.duration = 0.5f;
        h.Burst.rateOverTime = 0;
        h.Burst.bursts = [new ParticleBurst(0, 60)];
        h.Burst.shapeType = ParticleSystemShapeType.Sphere;
        h.Burst.shapeRadius = 0.3f;
        h.Burst.startSpeed = new ParticleRange(2f, 4f);
        h.Burst.startSize = new ParticleRange(0.3f, 0.6f);
        h.Burst.startLifetime = 3f;
        h.Burst.gravityModifier = 0.3f;
        h.Burst.drag = 1.5f;
        h.Burst.startColor = new ParticleColorRange(new Color(1f, 0.6f, 0.1f), new Color(1f, 0.9f, 0.3f));
        h.Burst.colorOverLifetimeEnd = Color.white.WithAlpha(0.3f);
        return h;
    }

    private static MeshRenderer Place(Model model, Vector3 at, float yaw)
    {
        var go = new GameObject(model.name);
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.model = model;
        return r;
    }

    /// <summary>
    /// The interface panel made of the toolkit's own elements: a title, a bar filled to
    /// <paramref name="fill"/> and a "Fight!" button with its label. Returns the bar's fill image.
    /// </summary>
    public static Image Panel(World world, float fill = 0.65f)
    {
        world.MakeCurrent();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = Element("Panel", canvas.transform, 540, 230, 900, 300).gameObject.AddComponent<Image>();
        panel.color = new Color(0.1f, 0.15f, 0.3f, 0.85f);
        var title = Element("Title", canvas.transform, 540, 150, 900, 100).gameObject.AddComponent<Text>();
        title.text = "Level 7";
        title.fontSize = 80;
        title.alignment = TextAnchor.MiddleCenter;
        title.color = Color.white;
        // The back has the same rectangle as the bar and must be created first, so that the bar is
        // drawn over it and the unfilled part shows dark.
        Element("BarBack", canvas.transform, 540, 255, 700, 50).gameObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.2f, 0.9f);
        var bar = Element("Bar", canvas.transform, 540, 255, 700, 50).gameObject.AddComponent<Image>();
        bar.color = new Color(0.3f, 0.85f, 0.3f);
        // The fill settings below apply to the Filled type. At 0.65 the bar shows 455 of its 700
        // pixels, from canvas x 190 to 645.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = (int)OriginHorizontal.Left;
        bar.fillAmount = fill;
        var button = Element("FightBtn", canvas.transform, 540, 1700, 400, 160).gameObject;
        button.AddComponent<Image>().color = new Color(1f, 0.72f, 0.1f);
        button.AddComponent<Button>();
        // The parent here is the button, not the canvas, so 200, 80 is the middle of its 400 by
        // 160 rectangle.
        var label = Element("Text", button.transform, 200, 80, 400, 160).gameObject.AddComponent<Text>();
        label.text = "<b>Fight!</b>";
        // Without rich text the bold tags would be shown as plain characters.
        label.supportRichText = true;
        label.fontSize = 90;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(0.25f, 0.12f, 0f);
        return bar;
    }

    /// <summary>An element placed by its centre in its parent's space (canvas pixels, top-left origin, y down).</summary>
    public static RectTransform Element(string name, Transform parent, float cx, float cy, float w, float h)
    {
        var go = new GameObject(name);
        // With false the element keeps its local values instead of being adjusted to hold its old
        // world position.
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors sit on the parent's top-left corner, so the size is exactly sizeDelta and
        // does not stretch with the parent.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        // Anchored y goes up while callers count down from the top, hence the minus. A centre of
        // 540, 230 with size 900 by 300 covers x 90 to 990 and y 80 to 380.
        rt.anchoredPosition = new Vector2(cx, -cy);
        return rt;
    }
}
