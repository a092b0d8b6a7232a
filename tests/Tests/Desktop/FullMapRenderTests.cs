using TinyDiner.Desktop;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>The world pass over the real maps, built out as the render benchmark builds it.</summary>
[Collection(AloneCollection.Name)]
public class FullMapRenderTests
{
    [Theory]
    [InlineData("Map01")]
    [InlineData("Map02")]
    public void A_fully_built_map_draws_every_location_in_its_own_look_and_allocates_nothing(string scene)
    {
        using var p = new MapPlayer(scene: scene);
        int opened = BenchMaps.BuildEverything(p.R.Scenes.ActiveScene);
        Assert.True(opened >= 8, $"opened {opened}");
        p.Frames(600); // customers come in, sit and eat

        var renderer = new WorldRenderer();
        using var solid = new TriangleBatch(200_000);
        using var clear = new TriangleBatch(50_000);
        renderer.Views.Collect(p.R);
        renderer.Gather(solid, clear, 1f);
        // every model of the built map has a recipe of its own: no look falls back to the plain box
        foreach (var view in renderer.Views.Models)
            Assert.False(renderer.RecipeOf(view.Look).IsFallback, $"{view.SceneObject.Name} has the unknown look '{view.Look}'");
        Assert.True(solid.TrianglesDrawn > 2000, $"{solid.TrianglesDrawn} triangles");

        // the fewest bytes of three stretches of 40 frames: a full parallel run now and then gives
        // the test thread a one-off few kilobytes from outside the code measured (see Allocations)
        long fewest = long.MaxValue;
        for (int stretch = 0; stretch < 3 && fewest > 0; stretch++)
        {
            long allocated = 0;
            for (int i = 0; i < 40; i++)
            {
                p.Frames(1);
                solid.Flush(); clear.Flush();
                long before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Views.Collect(p.R);
                renderer.Gather(solid, clear, 1f + (stretch * 40 + i) / 60f);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            fewest = Math.Min(fewest, allocated);
        }
        Assert.Equal(0, fewest);
    }
}
