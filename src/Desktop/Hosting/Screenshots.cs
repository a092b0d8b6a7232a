using NivraSdk.Notify;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// Pictures of the window: the --screenshot file of the run's last frame, and F12's picture
/// in the pictures folder (with a toast saying where). Reads back what is drawn before the swap.
/// </summary>
public sealed class Screenshots : IFrameObserver
{
    private readonly string? file;
    private readonly bool pictureKey;

    /// <param name="file">The --screenshot file, or none.</param>
    /// <param name="pictureKey">Whether F12 takes a picture (not in the look gallery).</param>
    public Screenshots(string? file, bool pictureKey)
    {
        this.file = file;
        this.pictureKey = pictureKey;
    }

    /// <summary>A --screenshot is asked for and not taken yet (the run ended before its last frame was drawn).</summary>
    public bool Pending => file != null && !Taken;

    public bool Taken { get; private set; }

    /// <summary>The --screenshot file could not be written.</summary>
    public bool Failed { get; private set; }

    public void Drawn(Runtime runtime, bool last)
    {
        if (last && file != null)
        {
            Taken = true;
            if (!WritePng(runtime, file)) Failed = true;
        }
        else if (pictureKey && (asked || Raylib.IsKeyPressed(KeyboardKey.F12)))
        {
            asked = false;
            SavePicture(runtime);
        }
    }

    private bool asked;

    /// <summary>The next drawn frame is saved as F12 would save it (scripted --key F12).</summary>
    public void AskPicture() => asked = true;

    /// <summary>F12: the frame as a PNG in the pictures folder, with a toast saying where.</summary>
    private static void SavePicture(Runtime runtime)
    {
        string path;
        try
        {
            var folder = PicturesFolder.Resolve();
            Directory.CreateDirectory(folder);
            path = PicturesFolder.NewFile(folder, runtime.Clock.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error("Screenshot not saved: " + e.Message);
            NivraNotifyController.Instance?.AddNotify("Screenshot not saved", NivraNotifyController.TypeNotify.Error);
            return;
        }
        bool ok = WritePng(runtime, path);
        var toasts = NivraNotifyController.Instance;
        if (ok) toasts?.AddNotify(NivraSdk.NivraLanguage.Format("Screenshot saved to {0}", PicturesFolder.SubFolder), NivraNotifyController.TypeNotify.Success);
        else toasts?.AddNotify("Screenshot not saved", NivraNotifyController.TypeNotify.Error);
    }

    /// <summary>Writes what is drawn so far as a PNG at a full path (TakeScreenshot would write beside the working folder).</summary>
    private static bool WritePng(Runtime runtime, string file)
    {
        var path = Path.GetFullPath(file);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // read back what is queued, not only what was flushed
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) runtime.Log.Info($"Screenshot written to {path}");
            else runtime.Log.Error($"Screenshot not written to {path}");
            return ok;
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Screenshot not written to {path}: {e.Message}");
            return false;
        }
    }
}
