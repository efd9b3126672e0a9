/*
 * Feeds mouse and touch input through the test host and compares what a component reads in its
 * Update, frame by frame, with an expected list. The host's input calls run frames themselves, so
 * the tests need no Step after each one.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

public class InputTests
{
    private sealed class PointerProbe : MonoBehaviour
    {
        public readonly List<string> seen = new();
        protected override void Update()
        {
            // Mouse edges are noted before touches, which fixes the order of entries within a
            // frame.
            var p = Input.mousePosition;
            if (Input.GetMouseButtonDown(0)) seen.Add($"down {p.X},{p.Y}");
            if (Input.GetMouseButtonUp(0)) seen.Add($"up {p.X},{p.Y}");
            for (int i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                seen.Add($"touch{t.fingerId} {t.phase}");
            }
        }
    }

    [Fact]
    public void Mouse_presses_and_releases_give_one_edge_each()
    {
        using var host = new GameHost();
        var probe = new GameObject("probe").AddComponent<PointerProbe>();
        host.Step();
        host.Press(10, 20);
        host.MoveTo(30, 40);
        host.Step(2);
        host.Release();
        // The button stays down through the move and the extra steps, yet one down entry appears.
        Assert.Equal(["down 10,20", "up 30,40"], probe.seen);
    }

    [Fact]
    public void Touches_report_their_phases_and_the_first_touch_drives_mouse_button_zero()
    {
        using var host = new GameHost();
        var probe = new GameObject("probe").AddComponent<PointerProbe>();
        host.Step();
        host.TouchDown(1, 100, 200);
        host.TouchDown(2, 300, 400);
        host.TouchMove(1, 110, 200);
        host.TouchUp(2);
        host.TouchUp(1);
        // Each row is the frame run by one call. A lifted touch is still listed in its frame as
        // Ended. Touch 2 adds no mouse entries; the up comes when touch 1 lifts, at its moved
        // position.
        Assert.Equal(
        [
            "down 100,200", "touch1 Began",
            "touch1 Stationary", "touch2 Began",
            "touch1 Moved", "touch2 Stationary",
            "touch1 Stationary", "touch2 Ended",
            "up 110,200", "touch1 Ended",
        ], probe.seen);
    }
}
