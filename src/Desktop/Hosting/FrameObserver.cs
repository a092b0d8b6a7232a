using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// Watches the host's frame loop: the bot, the invariant checker, the benchmark's clock, the
/// look gallery and the screenshot. A frame calls the hooks in this order, each observer in
/// the order it was added; a minimised window skips the three drawing hooks.
/// </summary>
public interface IFrameObserver
{
    /// <summary>Once, before the first frame.</summary>
    void Started(Runtime runtime) { }

    /// <summary>The frame's input is in (devices and scripted input); the game has not stepped.</summary>
    void BeforeFrame(Runtime runtime) { }

    /// <summary>The game has stepped one frame.</summary>
    void AfterFrame(Runtime runtime) { }

    /// <summary>Before anything of the frame is drawn.</summary>
    void BeforeDraw(Runtime runtime) { }

    /// <summary>Everything is drawn, the buffer not yet shown (what is drawn can be read back); <paramref name="last"/> on the run's last frame.</summary>
    void Drawn(Runtime runtime, bool last) { }

    /// <summary>The frame is on screen.</summary>
    void AfterDraw(Runtime runtime) { }

    /// <summary>Once, after the last frame, before the quit.</summary>
    void Finished(Runtime runtime) { }
}

/// <summary>The autoplay bot: writes its input before each frame.</summary>
public sealed class BotObserver : IFrameObserver
{
    private readonly AutoPlayer bot;
    public BotObserver(AutoPlayer bot) => this.bot = bot;
    public void BeforeFrame(Runtime runtime) => bot.BeforeFrame();
}

/// <summary>The invariant checker: checks the state after each frame.</summary>
public sealed class CheckObserver : IFrameObserver
{
    private readonly InvariantChecker checker;
    public CheckObserver(InvariantChecker checker) => this.checker = checker;
    public void AfterFrame(Runtime runtime) => checker.AfterFrame();
}

/// <summary>The observers of a host, each hook called on all of them in order (no allocation).</summary>
public sealed class FrameObservers
{
    private readonly List<IFrameObserver> list = new();

    public int Count => list.Count;

    public void Add(IFrameObserver observer) => list.Add(observer);

    /// <summary>Puts <paramref name="observer"/> before those added so far.</summary>
    public void AddFirst(IFrameObserver observer) => list.Insert(0, observer);

    public void Started(Runtime r) { for (int i = 0; i < list.Count; i++) list[i].Started(r); }
    public void BeforeFrame(Runtime r) { for (int i = 0; i < list.Count; i++) list[i].BeforeFrame(r); }
    public void AfterFrame(Runtime r) { for (int i = 0; i < list.Count; i++) list[i].AfterFrame(r); }
    public void BeforeDraw(Runtime r) { for (int i = 0; i < list.Count; i++) list[i].BeforeDraw(r); }
    public void Drawn(Runtime r, bool last) { for (int i = 0; i < list.Count; i++) list[i].Drawn(r, last); }
    public void AfterDraw(Runtime r) { for (int i = 0; i < list.Count; i++) list[i].AfterDraw(r); }
    public void Finished(Runtime r) { for (int i = 0; i < list.Count; i++) list[i].Finished(r); }
}
