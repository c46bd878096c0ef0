namespace KORVEN.Desktop.Ui;

/// <summary>
/// What the UI drew in a frame. raylib batches the UI's immediate draws itself: <see cref="Draws"/>
/// counts the GL draws that batching leaves (a new one wherever the UI switches between shapes and
/// text, whose font texture differs, and after every flush: clip, world panel, fading layer).
/// </summary>
public readonly record struct UiStats(int Items, int Draws, int Triangles, int Flushes);
