using Mirovale.Content.Models;

namespace Mirovale.Content.Tests;

public class CastleModelTests
{
    [Fact]
    public void Six_castle_models_per_side_grow_with_their_number_and_stay_light()
    {
        foreach (bool player in new[] { true, false })
        {
            var models = Enumerable.Range(1, CastleModels.Count).Select(n => CastleModels.Model(n, player)).ToArray();
            Assert.Equal(6, models.Select(m => m.name).Distinct().Count());
            // Each is taller than the one before (from the first stone castle on) and costs at most
            // a couple of dozen units' triangles.
            for (int n = 2; n < models.Length; n++) Assert.True(models[n].boundsMax.Y > models[n - 1].boundsMax.Y, models[n].name);
            Assert.All(models, m => Assert.InRange(m.triangleCount, 100, 1500));
        }
        // The sides differ in colour only where the roofs and flags are.
        Assert.NotEqual(CastleModels.Model(3, true).parts.Select(p => p.color), CastleModels.Model(3, false).parts.Select(p => p.color));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void The_skill_anchors_hang_over_the_front_towers(int number)
    {
        var model = CastleModels.Model(number, player: true);
        var left = CastleModels.TornadoAnchor(number);
        var right = CastleModels.ThunderAnchor(number);
        Assert.Equal(-left.X, right.X);
        Assert.True(left.Y > 3f && left.Y <= model.boundsMax.Y + 2f);
    }
}
