using System.Numerics;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

/// <summary>
/// Copies a pool made ahead, switched off, join the frame lists and the systems' registries when
/// they are first switched on: with room made for them (World.MakeRoomFor) that first switch-on, in
/// the middle of a battle, allocates nothing; without it the registries grow then.
/// </summary>
public class MakeRoomTests
{
    private sealed class Flying : MonoBehaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private static GameObject Template()
    {
        var go = new GameObject("shot");
        go.AddComponent<MeshRenderer>().model = Rendering.RenderListTests.Unit;
        go.AddComponent<BoxCollider>().isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<Flying>();
        go.SetActive(false);
        return go;
    }

    [Theory]
    [InlineData(true, 300)]
    [InlineData(false, 300)]
    public void Switching_on_copies_made_ahead_allocates_nothing_once_room_was_made(bool makeRoom, int copies)
    {
        using var host = new GameHost();
        var template = Template();
        var made = new GameObject[copies];
        for (int i = 0; i < copies; i++) made[i] = Objects.Instantiate(template);
        if (makeRoom) host.World.MakeRoomFor(template, copies);
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in made) go.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (makeRoom) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "the registries had room already: the case shows nothing");
        host.Step();
        Assert.All(made, go => Assert.Equal(1, go.GetComponent<Flying>()!.Updates));
    }
}
