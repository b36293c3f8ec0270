namespace Kavrin.App.Help;

/// <summary>
/// One line of a help sheet's keys: the key caps and what they do. <paramref name="Chord"/> caps are held
/// together (Ctrl + Z); otherwise each cap does its own part (W A S D).
/// </summary>
public sealed record HelpKey(IReadOnlyList<string> Caps, string Action, bool Chord = false);
