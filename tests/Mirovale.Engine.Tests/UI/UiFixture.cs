using System.Numerics;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.UI;

/// <summary>Builds small interfaces and presses at canvas points through the host's pointer.</summary>
internal static class UiFixture
{
    public static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element under a parent, placed by its centre in canvas pixels (top-left origin, y down).</summary>
    public static RectTransform Place(GameObject go, Transform parent, float cx, float cy, float w, float h)
    {
        go.transform.SetParent(parent, false);
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1); // top-left of the parent
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(cx, -cy);
        return rt;
    }

    public static (Button Button, Counter Clicks) MakeButton(Transform parent, string name, float cx, float cy, float w = 200, float h = 100)
    {
        var go = new GameObject(name);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        Place(go, parent, cx, cy, w, h);
        var counter = new Counter();
        b.onClick.AddListener(() => counter.Count++);
        return (b, counter);
    }

    public sealed class Counter { public int Count; }

    /// <summary>The screen point (bottom-left origin) of a canvas point in the host's window.</summary>
    public static Vector2 Screen(GameHost host, float cx, float cy) =>
        Letterbox.Compute(host.World.ScreenWidth, host.World.ScreenHeight).CanvasToScreen(new Vector2(cx, cy));

    public static void PressAt(GameHost host, float cx, float cy) { var s = Screen(host, cx, cy); host.Press(s.X, s.Y); }
    public static void MoveTo(GameHost host, float cx, float cy) { var s = Screen(host, cx, cy); host.MoveTo(s.X, s.Y); }
    public static void ClickAt(GameHost host, float cx, float cy) { PressAt(host, cx, cy); host.Release(); }

    public static UiDrawList Draw(GameHost host) => host.World.GetSystem<UiSystem>().BuildDrawList();

    /// <summary>The first quad drawn for an element with the given texture or colour.</summary>
    public static List<UiDrawCommand> Quads(UiDrawList list)
    {
        var r = new List<UiDrawCommand>();
        foreach (var c in list.Commands) if (c.Kind == UiCommandKind.Quad) r.Add(c);
        return r;
    }
}
