/*
 * Checks that a settled scene allocates next to nothing: with a layer open, music playing and a
 * still pointer, it counts the bytes this thread allocates over 300 frames.
 */
using NivraSdk;
using NivraSdk.Notify;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Sdk;

[Collection(AloneCollection.Name)]
public class SteadyFrameTests
{
    [Fact]
    public void Open_layers_playing_music_and_an_idle_pointer_allocate_nothing_per_frame()
    {
        using var f = new LayerFixture();
        f.Register("LHud", NivraSdk.UI.NivraLayer.AnimType.Normal);
        f.H.NewObject("Toasts").AddComponent<NivraNotifyController>();
        var audio = f.H.NewObject("Audio").AddComponent<NivraAudioController>();
        f.H.Step();
        f.Show("LHud");
        f.H.Runtime.Input.Feed.PointerPosition = new System.Numerics.Vector2(100, 100);
        f.H.RunFor(2f); // open clip and music fade done, pools warm

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.H.Step(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(audio.musicSource.IsPlaying);
        // The limit leaves about three bytes a frame, so even one small object allocated in each
        // frame would fail, while a rare single allocation passes.
        Assert.True(bytes < 1024, bytes + " bytes in 300 frames");
    }
}
