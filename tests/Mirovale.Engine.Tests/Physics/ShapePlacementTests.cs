using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.PhysicsLayer;

/// <summary>
/// When a step places a collider's shape: a shape is placed by the pose its object had when the step
/// looked at it, even when its placing is left until after the bodies moved.
/// </summary>
public class ShapePlacementTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(false)] // the parent is a kinematic body moved 2 units a step with MovePosition
    [InlineData(true)]  // the parent is a dynamic body flying at 100 units a second (2 a step)
    public void A_still_dynamic_body_carried_by_a_moving_parent_meets_a_volume_one_step_after_the_parent_moved(bool dynamicParent)
    {
        using var host = new GameHost();
        var parent = new GameObject("Parent");
        var parentBody = parent.Body(kinematic: !dynamicParent, gravity: false);
        // The child has a dynamic body of its own that does not move by itself: the step places its
        // shape after the moves, by the pose taken before them.
        var child = Make.Box("Child", Vector3.Zero, Vector3.One, trigger: true);
        child.transform.SetParent(parent.transform, false);
        child.Body(kinematic: false, gravity: false);
        var target = Make.Box("Target", new Vector3(2.5f, 0, 0), Vector3.One, trigger: true);
        target.Body(kinematic: true);
        var probe = target.Probe();
        host.StepFrames(Step);
        Assert.Empty(probe.events);

        if (dynamicParent) parentBody.velocity = new Vector3(100f, 0, 0);
        else parentBody.MovePosition(new Vector3(2f, 0, 0));
        host.StepFrames(Step);
        Assert.Equal(2f, parent.transform.position.X, 3);
        Assert.Empty(probe.events); // the child's shape stays where the step began

        // The step sees the child where the last step left it, though the parent moves on in it.
        if (!dynamicParent) parentBody.MovePosition(new Vector3(4f, 0, 0));
        host.StepFrames(Step);
        Assert.Equal(4f, parent.transform.position.X, 3);
        Assert.Equal(["enter:Child"], probe.events);
    }
}
