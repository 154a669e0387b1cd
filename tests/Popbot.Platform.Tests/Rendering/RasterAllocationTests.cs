/*
 * Checks that painting on a Raster allocates no managed memory once everything is warm. Paint
 * chains the painting calls over one canvas; it runs once unmeasured and once between two readings
 * of the thread's allocation counter.
 */
using System.Numerics;
using Popbot.Platform.Rendering;

namespace Popbot.Platform.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public class RasterAllocationTests
{
    // Pictures are painted when a screen first needs them: only the canvas and what it hands over
    // may cost memory, never the painting.
    [Fact]
    public void Painting_allocates_nothing_but_the_callers_shapes()
    {
        var raster = new Raster(64, 48);
        // The first run absorbs one-time costs, such as creating the delegates, which C# caches
        // because the lambdas capture nothing.
        Paint(raster);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Paint(raster);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the painting really happened: (20, 20) lies in the hole cut out, and (5, 5)
        // in the opaque white disc.
        Assert.Equal(0f, raster[20, 20].A);
        Assert.Equal(1f, raster[5, 5].A);
    }

    /// <summary>
    /// The order matters: the cut follows the fills, which would otherwise paint over its hole.
    /// </summary>
    private static void Paint(Raster raster) => raster
        .Paint(p => p.X < 32f ? Color.White.WithAlpha(0.5f) : Color.Clear)
        .Fill(p => Distance.Circle(p, new Vector2(20f), 12f), Color.White, softness: 6f)
        .FillSampled([p => Distance.Circle(p, new Vector2(5f), 3f), p => Distance.Segment(p, new Vector2(30f, 40f), new Vector2(60f, 10f), 2f)], Color.White)
        .FillPixels((x, y) => (x + y) % 7 == 0, Color.Black.WithAlpha(0.5f))
        .Cut(p => Distance.Circle(p, new Vector2(20f), 4f))
        .Mask(p => Distance.Rectangle(p, Vector2.Zero, new Vector2(64f, 48f), 8f));
}
