/*
 * Checks that a camera's two mappings, screen point to ray and world point to screen, undo each
 * other, and that both follow the size of the viewport. The viewport comes from the host world's
 * screen, 540 by 960 unless a test sets it, or from a target texture when the camera has one.
 * Tests open a GameHost before MakeCamera places a tilted camera in it. One further test follows
 * which camera counts as main as cameras are switched on and off.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera is raised, pitched and turned, so a mix-up of axes or signs shows up instead of
    /// cancelling out as it could in an unrotated view.
    /// </summary>
    private static Camera MakeCamera(string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Main Camera") { tag = tag };
        go.transform.position = new Vector3(0, 12, -14);
        go.transform.eulerAngles = new Vector3(45, 10, 0);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The first three points are the centre and two opposite corners of the screen; the last two
    /// repeat the check without perspective.
    /// </summary>
    [Theory]
    [InlineData(270, 480, false)]
    [InlineData(0, 0, false)]
    [InlineData(540, 960, false)]
    [InlineData(100, 800, false)]
    [InlineData(400, 50, true)]
    [InlineData(10, 900, true)]
    public void A_point_on_the_ray_through_a_screen_point_projects_back_onto_that_point(float x, float y, bool ortho)
    {
        using var host = new GameHost();
        var cam = MakeCamera();
        cam.orthographic = ortho;
        var ray = cam.ScreenPointToRay(new Vector3(x, y, 0));
        // Points along one ray share a screen point whatever their depth, so near and far
        // distances must give the same x and y.
        foreach (var d in new[] { 1f, 7.5f, 40f })
        {
            var s = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(x, s.X, 0.01f);
            Assert.Equal(y, s.Y, 0.01f);
            Assert.True(s.Z > 0, "a point in front of the camera has a positive depth");
        }
    }

    [Fact]
    public void The_ray_through_the_centre_follows_the_camera_forward_and_y_grows_upward()
    {
        using var host = new GameHost();
        var cam = MakeCamera();
        var centre = cam.ScreenPointToRay(new Vector2(270, 480));
        // Comparing the vectors themselves, not just their angle, also requires the ray direction
        // to have unit length.
        Assert.True(Vector3.Distance(cam.transform.forward, centre.direction) < 1e-4f, "centre ray along forward");
        var top = cam.ScreenPointToRay(new Vector2(270, 900));
        Assert.True(Vector3.Dot(top.direction, cam.transform.up) > 0, "a higher screen point looks more upward");
        var right = cam.ScreenPointToRay(new Vector2(500, 480));
        Assert.True(Vector3.Dot(right.direction, cam.transform.right) > 0, "a point to the right looks to the right");
    }

    [Fact]
    public void The_viewport_follows_the_world_screen_size()
    {
        using var host = new GameHost(screenWidth: 1080, screenHeight: 1920);
        var cam = MakeCamera();
        Assert.Equal(1080, cam.pixelWidth);
        var world = cam.transform.position + cam.transform.forward * 10;
        var s = cam.WorldToScreenPoint(world);
        Assert.Equal(540, s.X, 0.01f);
        Assert.Equal(960, s.Y, 0.01f);
        // The existing camera must pick up the new width on its next call: the centre moves from
        // 1080 / 2 = 540 to 540 / 2 = 270.
        host.World.ScreenWidth = 540;
        Assert.Equal(270, cam.WorldToScreenPoint(world).X, 0.01f);
    }

    [Fact]
    public void Ground_point_under_the_pointer_is_where_the_ray_meets_the_ground()
    {
        using var host = new GameHost();
        var cam = MakeCamera();
        var target = new Vector3(3, 0, 5);
        var s = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(s);
        // Solves origin.Y + t * direction.Y = 0 for the ground plane; the division works because
        // the ray slopes down from a camera at height 12.
        float t = -ray.origin.Y / ray.direction.Y;
        Assert.True(Vector3.Distance(target, ray.GetPoint(t)) < 1e-3f);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_camera()
    {
        using var host = new GameHost();
        Assert.Null(Camera.main);
        var untagged = MakeCamera("Untagged");
        Assert.Null(Camera.main);
        var a = MakeCamera();
        var b = MakeCamera();
        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Same(b, Camera.main);
        // Switching off the whole object must rule its camera out just as disabling the component
        // did for the first one.
        b.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        a.enabled = true;
        Assert.Same(a, Camera.main);
        Assert.NotSame(untagged, Camera.main);
    }

    [Fact]
    public void A_camera_with_a_target_texture_measures_its_viewport_in_texture_pixels()
    {
        using var host = new GameHost();
        var cam = MakeCamera();
        // The texture replaces the screen as the viewport: 256 / 128 gives the aspect of 2, and
        // the centre lands on (128, 64).
        cam.targetTexture = new RenderTexture("preview", 256, 128);
        Assert.Equal(2f, cam.aspect, 1e-5f);
        var s = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 3);
        Assert.Equal(128, s.X, 0.01f);
        Assert.Equal(64, s.Y, 0.01f);
    }
}
