using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine;

/// <summary>
/// What steady play needs is made when things are made (a load, a pool's growth), so the first
/// busy moment in play, the first long walk or the first pooled object switched on allocates nothing.
/// </summary>
[Collection(AloneCollection.Name)]
public class RoomMadeAtLoadTests
{
    private sealed class Owner : Component { }

    /// <summary>Waits one frame, then ends; made once and restarted.</summary>
    private sealed class OneFrame : ReusableRoutine
    {
        protected override bool Step() => step == 0 && Yield(null, 1);
    }

    [Fact]
    public void Pooled_views_switched_on_for_the_first_time_join_their_registries_without_allocating()
    {
        using var h = new Harness();
        var parked = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            var o = h.NewObject("pooled");
            o.AddComponent<ModelView>();
            o.AddComponent<WorldLabel>();
            o.SetActive(false);
            parked.Add(o);
        }
        h.Step();
        int models = h.Runtime.Views.Models.Count, labels = h.Runtime.Views.Labels.Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in parked) o.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(models + 300, h.Runtime.Views.Models.Count);
        Assert.Equal(labels + 300, h.Runtime.Views.Labels.Count);
        Assert.Equal(0, bytes);
        // destroyed ones leave: the registry counts what is switched on, and room follows what exists
        foreach (var o in parked) SceneObject.DestroyImmediate(o);
        Assert.Equal(models, h.Runtime.Views.Models.Count);
    }

    [Fact]
    public void Reserved_tween_and_routine_records_carry_a_busy_moment_without_allocating()
    {
        using var h = new Harness();
        var owner = h.NewObject("owner").AddComponent<Owner>();
        var routines = new OneFrame[300];
        for (int i = 0; i < routines.Length; i++) routines[i] = new OneFrame();
        Action done = () => { };
        h.Runtime.Tweens.Reserve(500);
        h.Runtime.Routines.Reserve(300);
        h.Step();
        int tweenRecords = h.Runtime.Tweens.Records, routineRecords = h.Runtime.Routines.Records;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) h.Runtime.Tweens.DelayedCall(owner, 1f, done);
        foreach (var r in routines) owner.StartRoutine(r.Restart());
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(500, h.Runtime.Tweens.ActiveCount);
        Assert.Equal(300, h.Runtime.Routines.Count);
        Assert.Equal(0, bytes);
        Assert.Equal((tweenRecords, routineRecords), (h.Runtime.Tweens.Records, h.Runtime.Routines.Records));
        // the routines end after their frame and the tweens after their second; all go back to the pools
        h.RunFor(1.2f);
        Assert.Equal(0, h.Runtime.Tweens.ActiveCount);
        Assert.Equal(0, h.Runtime.Routines.Count);
    }

    [Fact]
    public void A_long_search_after_short_ones_and_a_winding_path_allocate_nothing()
    {
        // each attempt on a fresh area: growth shows in every one, a one-off from outside in one only
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest > 0; attempt++) fewest = Math.Min(fewest, LongSearchBytes());
        Assert.Equal(0, fewest);
    }

    private static long LongSearchBytes()
    {
        using var h = new Harness();
        h.Runtime.Physics.FloorBounds = new RectXZ(0, 0, 60, 60);
        // two walls across the floor, each open at the other end: the way zigzags through both
        for (int w = 0; w < 2; w++)
        {
            var s = h.NewObject("wall");
            s.Transform.Position = new Vector3(w % 2 == 0 ? 27f : 33f, 0.5f, 20f + w * 20f);
            var b = s.AddComponent<BoxCollider>();
            b.IsTrigger = false;
            b.Size = new Vector3(54f, 1f, 1f);
        }
        h.Runtime.Navigation.Build(new RectXZ(0, 0, 60, 60));
        var corners = new List<Vector3>(64);
        // short searches size the work arrays to the grid
        for (int i = 0; i < 3; i++) h.Runtime.Navigation.CalculatePath(new Vector3(2, 0, 2 + i), new Vector3(5, 0, 3), corners);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var status = h.Runtime.Navigation.CalculatePath(new Vector3(2, 0, 2), new Vector3(58, 0, 58), corners);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.True(corners.Count >= 4, $"{corners.Count} corners");
        return bytes;
    }

    [Fact]
    public void A_line_below_the_minimum_level_is_not_built_even_for_a_sink_that_takes_strings()
    {
        var log = new Log { MinimumLevel = LogLevel.Warn };
        var lines = new List<string>();
        log.AddSink((level, text) => lines.Add($"{level}: {text}"));
        int n = 42;
        float f = 1.5f;
        log.Info($"warm {n}");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            log.Debug($"a debug line {n} at {f}");
            log.Info($"an info line {n} at {f}");
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Empty(lines);
        log.Warn($"kept {n} at {f}");
        log.Error($"and {n + 1}");
        Assert.Equal(new[] { "Warn: kept 42 at 1.5", "Error: and 43" }, lines);
    }

    [Fact]
    public void Preferences_saved_again_and_again_make_no_garbage_and_read_back_whole()
    {
        using var h = new Harness();
        var path = Path.Combine(h.DataPath, "room", "prefs.json");
        var prefs = new PreferenceStore(path);
        prefs.SetInt("level", 1);
        prefs.SetFloat("volume", 0.5f);
        prefs.SetString("name", "Tiny \"Diner\"");
        prefs.Save();
        long bytes = Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                prefs.SetInt("level", i);
                prefs.Save();
            }
        });
        if (OperatingSystem.IsLinux()) Assert.Equal(0, bytes);
        var read = new PreferenceStore(path);
        Assert.Equal(19, read.GetInt("level"));
        Assert.Equal(0.5f, read.GetFloat("volume"));
        Assert.Equal("Tiny \"Diner\"", read.GetString("name"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path), "*" + AtomicFile.TempSuffix));
    }
}
