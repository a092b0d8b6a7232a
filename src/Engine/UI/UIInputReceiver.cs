namespace TinyDiner.Engine;

/// <summary>
/// Lets a canvas receive pointer presses: the event system hit-tests only canvases whose
/// receiver is enabled, topmost sort order first. Switching it off makes the canvas deaf
/// without hiding it.
/// </summary>
public sealed class UIInputReceiver : Component
{
}
