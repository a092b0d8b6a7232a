using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// The render benchmark (--bench-render): waits for the map scene, switches every location of
/// the map on so the whole map is built, lets it play unseen for <see cref="PlayAheadSeconds"/>
/// (stepped at 60 frames a second without drawing, so its customers, pools, piles and queues are
/// those of a map in play, not of one just opened), warms up, then records each frame's render time
/// (world, labels, UI and the buffer swap), update time and the bytes the render allocates.
/// Before the game it times the floor: empty frames (clear and swap) in the same window.
/// Watches the host's loop as an observer and prints its report when the loop ends.
/// </summary>
public sealed class RenderBench : IFrameObserver
{
    public const int WarmUpFrames = 300;
    public const int DefaultFrames = 600;
    public const int FloorWarmUpFrames = 30;
    public const float PlayAheadSeconds = 180f;

    private readonly double[] renderMs, updateMs, floorMs;
    private int floorRecorded;
    private readonly long[] renderAlloc, frameAlloc, worldAlloc;
    private int recorded, warm;
    private bool built, stepped;
    private readonly WorldRenderer? world;
    private readonly Func<long>? worldAllocated;
    private long frameStart, frameStartBytes, drawStart, drawStartBytes, worldStartBytes;

    /// <param name="frames">Frames to measure (0: the default).</param>
    /// <param name="world">The renderer whose models, labels and triangles the report counts.</param>
    /// <param name="worldAllocated">Bytes the world pass allocated in all frames so far.</param>
    public RenderBench(int frames, WorldRenderer? world = null, Func<long>? worldAllocated = null)
    {
        this.world = world;
        this.worldAllocated = worldAllocated;
        int n = frames > 0 ? frames : DefaultFrames;
        renderMs = new double[n];
        updateMs = new double[n];
        floorMs = new double[n];
        renderAlloc = new long[n];
        frameAlloc = new long[n];
        worldAlloc = new long[n];
    }

    public int Frames => renderMs.Length;
    public bool Done => recorded >= renderMs.Length;
    public bool Measuring => built && warm >= WarmUpFrames;
    public string SceneName { get; private set; } = "";
    public int Models, Triangles, Labels;

    /// <summary>Measures the look gallery instead of a map (--bench-render with --gallery).</summary>
    public GalleryView? Gallery { get; set; }

    public void Started(Runtime runtime) => MeasureFloor(EmptyFrame);

    public void BeforeFrame(Runtime runtime)
    {
        frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    public void AfterFrame(Runtime runtime)
    {
        Prepare(runtime);
        stepped = true;
    }

    public void BeforeDraw(Runtime runtime)
    {
        drawStart = Stopwatch.GetTimestamp();
        drawStartBytes = GC.GetAllocatedBytesForCurrentThread();
        worldStartBytes = worldAllocated?.Invoke() ?? 0;
    }

    public void AfterDraw(Runtime runtime)
    {
        long drawEnd = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // a frame drawn without a step of its own (the closing screenshot) is not measured
        if (!stepped) return;
        stepped = false;
        Record(Stopwatch.GetElapsedTime(drawStart, drawEnd).TotalMilliseconds, Stopwatch.GetElapsedTime(frameStart, drawStart).TotalMilliseconds,
            bytes - drawStartBytes, bytes - frameStartBytes, (worldAllocated?.Invoke() ?? 0) - worldStartBytes);
        if (Measuring && world != null)
        {
            Models = Gallery != null ? Gallery.ModelCount : world.Views.Models.Count;
            Labels = world.Views.Labels.Count;
            Triangles = world.LastTriangles;
        }
    }

    public void Finished(Runtime runtime) => Console.Out.WriteLine(Report(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

    /// <summary>The floor of a frame: clear and swap, nothing drawn.</summary>
    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    /// <summary>Called once a frame before drawing: builds the map once it is there, counts warm-up.</summary>
    public void Prepare(Runtime runtime)
    {
        if (!built && Gallery != null)
        {
            SceneName = "gallery " + Gallery.Group;
            built = true;
            return;
        }
        var scene = runtime.Scenes.ActiveScene;
        if (!built)
        {
            if (scene == null || !scene.Name.StartsWith("Map", StringComparison.Ordinal) || runtime.Time.UnscaledTime < 0.1f) return;
            warm++;
            if (warm < 60) return; // let the map restore, fill and switch its customers on first
            SceneName = scene.Name;
            BenchMaps.BuildEverything(scene);
            PlayAhead(runtime);
            built = true;
            warm = 0;
            return;
        }
        if (warm < WarmUpFrames) warm++;
    }


    /// <summary>The built map plays <see cref="PlayAheadSeconds"/> of game time without being drawn.</summary>
    private static void PlayAhead(Runtime runtime)
    {
        const float step = 1f / 60f;
        for (int i = 0; i < (int)(PlayAheadSeconds / step) && !runtime.HasQuit; i++) runtime.Frame(step);
    }

    /// <summary>Times <see cref="Frames"/> empty frames after a short warm-up; <paramref name="emptyFrame"/> clears and swaps.</summary>
    public void MeasureFloor(Action emptyFrame)
    {
        for (int i = 0; i < FloorWarmUpFrames; i++) emptyFrame();
        for (floorRecorded = 0; floorRecorded < floorMs.Length; floorRecorded++)
        {
            long t = Stopwatch.GetTimestamp();
            emptyFrame();
            floorMs[floorRecorded] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
    }

    /// <summary>One frame: render and update time, bytes allocated by the whole render, the whole frame and the world pass.</summary>
    public void Record(double render, double update, long renderBytes, long frameBytes, long worldBytes)
    {
        if (!Measuring || Done) return;
        renderMs[recorded] = render;
        updateMs[recorded] = update;
        renderAlloc[recorded] = renderBytes;
        frameAlloc[recorded] = frameBytes;
        worldAlloc[recorded] = worldBytes;
        recorded++;
    }

    public string Report(int width, int height)
    {
        var ci = CultureInfo.InvariantCulture;
        int n = Math.Max(1, recorded);
        var (rMean, rP50, rP99, rMax) = Stats(renderMs, n);
        var (uMean, uP50, uP99, uMax) = Stats(updateMs, n);
        var (fMean, fP50, fP99, fMax) = Stats(floorMs, Math.Max(1, floorRecorded));
        double ratio = floorRecorded > 0 && fMean > 0 ? rMean / fMean : double.NaN;
        double renderBytes = Sum(renderAlloc, n) / (double)n, frameBytes = Sum(frameAlloc, n) / (double)n, worldBytes = Sum(worldAlloc, n) / (double)n;
        int allocFrames = 0;
        for (int i = 0; i < recorded; i++)
            if (frameAlloc[i] > 0) allocFrames++;
        var sb = new StringBuilder();
        sb.AppendLine(string.Format(ci, "render benchmark: {0}, {1}x{2}, {3} frames after {4} warm-up", SceneName, width, height, recorded, WarmUpFrames));
        sb.AppendLine(string.Format(ci, "{0,-14}{1,9}{2,9}{3,9}{4,9}", "", "mean", "p50", "p99", "max"));
        sb.AppendLine(string.Format(ci, "{0,-14}{1,9:0.00}{2,9:0.00}{3,9:0.00}{4,9:0.00}", "render ms", rMean, rP50, rP99, rMax));
        sb.AppendLine(string.Format(ci, "{0,-14}{1,9:0.00}{2,9:0.00}{3,9:0.00}{4,9:0.00}", "update ms", uMean, uP50, uP99, uMax));
        sb.AppendLine(string.Format(ci, "{0,-14}{1,9:0.00}{2,9:0.00}{3,9:0.00}{4,9:0.00}", "floor ms", fMean, fP50, fP99, fMax));
        sb.AppendLine(string.Format(ci, "render / floor: {0:0.00} (floor: {1} empty frames, clear and swap, same window)", ratio, floorRecorded));
        if (PassTimes.Report() is string passes) sb.AppendLine(passes);
        sb.AppendLine(string.Format(ci, "models {0}, triangles {1}, labels {2}, still picture drawn {3} times ({4} of them in part)", Models, Triangles, Labels, world?.Still.Redraws ?? 0, world?.Still.PartRedraws ?? 0));
        if (world != null)
            sb.AppendLine(string.Format(ci, "characters and items from the pose atlas: {0} in the last frame, {1} poses drawn into it ({2}x{3} px cells)",
                world.Atlas.LastQuads, world.Atlas.Renders, world.Atlas.CellWidth, world.Atlas.CellHeight));
        if (world?.Labels.Atlas is LabelAtlas labelAtlas && labelAtlas.Loaded)
            sb.AppendLine(string.Format(ci, "label atlas: {0} looks, drawn into {1} times, emptied {2} times", labelAtlas.Looks, labelAtlas.Drawings, labelAtlas.Resets));
        if (world != null && world.Still.UsedLastFrame)
            sb.AppendLine(string.Format(ci, "still picture: depth copied under {0} px in the last frame", world.Still.LastDepthPixels));
        if (world != null && world.Shadows)
            sb.AppendLine(string.Format(ci, "sun shadows: {0} triangles of {2} casters drawn into the moving map (the rest kept), laid over {1} px of the picture in the last frame",
                world.ShadowMap.LastTriangles, world.ShadowMap.LastReceivedPixels, world.ShadowMap.LastCastersDrawn));
        if (world != null && ShadowMap.Checking)
            sb.AppendLine(string.Format(ci, "moving map check: {0} maps drawn in part, {1} differed from the map drawn whole", world.ShadowMap.CheckedFrames, world.ShadowMap.CheckFailures));
        if (world != null)
        {
            var r = world.Repaint;
            sb.AppendLine(string.Format(ci, "repaint: {0} frames in part (mean {1:0.0} % of the screen, {6:0.#} rectangles), {2} full, {3} differed in the check ({4} checked){5}",
                r.PartFrames, r.PartFrames > 0 ? 100.0 * r.PartShare / r.PartFrames : 0.0, r.FullFrames, r.CheckFailures, r.CheckedFrames,
                r.Kept ? "" : "; the back buffer is not known to be kept", r.PartFrames > 0 ? r.PartRects / (double)r.PartFrames : 0.0));
        }
        sb.AppendLine(string.Format(ci, "allocated bytes per frame: render {0:0.#} (world pass {2:0.#}), whole frame {1:0.#}; frames that allocated: {3}", renderBytes, frameBytes, worldBytes, allocFrames));
        sb.Append(string.Format(ci,
            "{{\"renderMsMean\":{0:0.###},\"renderMsP50\":{1:0.###},\"renderMsP99\":{2:0.###},\"renderMsMax\":{3:0.###},\"updateMsMean\":{4:0.###},\"allocBytesPerFrame\":{5:0.#},\"frameAllocBytesPerFrame\":{6:0.#},\"worldAllocBytesPerFrame\":{15:0.#},\"frames\":{7},\"warmUpFrames\":{8},\"width\":{9},\"height\":{10},\"scene\":\"{11}\",\"models\":{12},\"triangles\":{13},\"labels\":{14},\"floorMsMean\":{16},\"ratioToFloor\":{17},\"allocFrames\":{18}}}",
            rMean, rP50, rP99, rMax, uMean, renderBytes, frameBytes, recorded, WarmUpFrames, width, height, SceneName, Models, Triangles, Labels, worldBytes, JsonNumber(floorRecorded > 0 ? fMean : double.NaN), JsonNumber(ratio), allocFrames));
        return sb.ToString();
    }

    private static string JsonNumber(double v) =>
        double.IsFinite(v) ? v.ToString("0.###", CultureInfo.InvariantCulture) : "null";

    private static (double mean, double p50, double p99, double max) Stats(double[] values, int n)
    {
        var sorted = new double[n];
        Array.Copy(values, sorted, n);
        Array.Sort(sorted);
        double sum = 0;
        foreach (var v in sorted) sum += v;
        return (sum / n, sorted[(int)((n - 1) * 0.5)], sorted[(int)Math.Ceiling((n - 1) * 0.99)], sorted[n - 1]);
    }

    private static long Sum(long[] values, int n)
    {
        long s = 0;
        for (int i = 0; i < n; i++) s += values[i];
        return s;
    }
}
