using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>Sound output through the window's audio device.</summary>
public static class AudioOutput
{
    public static void Init(Runtime runtime) { }
    public static void Update(Runtime runtime) { }
    public static void Close() { }
}
