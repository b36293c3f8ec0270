using Kavrin.Engine.UI;

namespace Module2;

/// <summary>The plan view's undo and redo buttons, as the history's <c>backButton</c> and <c>forwardButton</c>.</summary>
public sealed record HistoryButtons(Button Undo, Button Redo);
