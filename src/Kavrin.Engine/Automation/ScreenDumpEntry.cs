namespace Kavrin.Engine.Automation;

/// <summary>
/// One object on screen: <see cref="Kind"/> is "ui" or "3d", <see cref="Component"/> what it is (Button,
/// Text, Image, InputField, ScrollList..., or Object for a 3D object), <see cref="Text"/> what it reads, if
/// anything. The rectangle is window pixels from the top left, y down. <see cref="Item"/> is what an object
/// with a <see cref="ScreenAlias"/> stands for (a placed piece's catalogue id), else null and left out of the JSON.
/// </summary>
public sealed record ScreenDumpEntry(string Name, string Kind, string Component, string? Text, float X, float Y, float Width, float Height, bool TakesInput, string? Item = null);
