using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Drawing;

/// <summary>
/// A battle scene loaded from the real home scene, with its draw input, ink and templates, in the
/// phase and battle kind a test asks for, at a basic-mode level of its choosing. Strokes are drawn
/// through the pointer in world points (turned into screen points through the battle's camera).
/// </summary>
internal sealed class DrawArena : IDisposable
{
    public GameHost Host { get; }
    public GamePlayController Controller { get; private set; } = null!;
    public DrawManager Draw => Controller.DrawManager!;
    public InkController Ink => Controller.InkController!;
    public PlayerData Profile => GameManager.Instance!.PlayerData;

    public DrawArena(int level = 6, GamePlayMode kind = GamePlayMode.Basic, bool tutorial = false, Action<PlayerData>? profile = null)
    {
        Host = TestGame.Home();
        Host.Step();
        var manager = GameManager.Instance!;
        manager.PlayerData.LevelMapBasic.Level = level;
        profile?.Invoke(manager.PlayerData);
        if (kind == GamePlayMode.GateMode) manager.GateMode(); else manager.PlayBtn();
        if (!Host.StepUntil(() => GamePlayController.Instance is not null && LevelLoader.Instance?.loadingScreen?.activeSelf != true, 600))
            throw new InvalidOperationException("the battle scene did not load");
        Host.Step(2);
        Controller = GamePlayController.Instance!;
        GamePlayController.isTutorial = tutorial;
        // As after the player's touch on the start prompt and the countdown.
        foreach (var start in Host.World.FindObjectsOfType<UITimeStart>()) start.TouchStart();
        GameManager.GameMode = GameMode.Combat;
    }

    public World World => Host.World;

    /// <summary>The screen point (pixels, origin bottom-left) over a ground point.</summary>
    public Vector2 Screen(Vector3 ground)
    {
        World.MakeCurrent();
        var p = Camera.main!.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Press at the first point, drag through the rest one frame each, release.</summary>
    public void DrawStroke(IEnumerable<Vector3> groundPoints) => Host.Drag(groundPoints.Select(Screen).ToArray());

    /// <summary>The player's units standing under the soldier container.</summary>
    public List<Human> PlayerUnits()
    {
        var list = new List<Human>();
        foreach (var child in Controller.SoldierPool!.Children)
            if (child.GetComponent<Human>() is { } h && h.gameObject.activeSelf) list.Add(h);
        return list;
    }

    /// <summary>Skills placed under the battle's effect container.</summary>
    public List<Skill> Skills()
    {
        var list = new List<Skill>();
        foreach (var child in Controller.PoolSpawn!.Children)
            if (child.GetComponent<Skill>() is { } s) list.Add(s);
        return list;
    }

    /// <summary>A press at a ground point, then one frame (the stroke's first-activation step runs).</summary>
    public Line? Press(Vector3 p)
    {
        World.MakeCurrent();
        Draw.MouseDownBtn(p);
        Host.Step();
        return Draw.currentLine;
    }

    /// <summary>A drag sample at a ground point.</summary>
    public void Drag(Vector3 p)
    {
        World.MakeCurrent();
        Draw.MouseBtn(p);
    }

    /// <summary>The release, then one frame.</summary>
    public void Release()
    {
        World.MakeCurrent();
        Draw.MouseUpBtn();
        Host.Step();
    }

    /// <summary>A stroke through the draw input's operations: press at the first point, drag through the others, release.</summary>
    public Line? Stroke(IReadOnlyList<Vector3> points)
    {
        var line = Press(points[0]);
        for (int i = 1; i < points.Count; i++) Drag(points[i]);
        Release();
        return line;
    }

    /// <summary>Sets the ink amount and capacity (a level of 6 or more shows them).</summary>
    public void SetInk(int amount, int capacity)
    {
        Ink.maxInkTemp = capacity;
        Ink.MaxInk = amount;
    }

    public void Dispose() => Host.Dispose();
}
