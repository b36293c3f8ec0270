/*
 * Builds, once, the table that ties each engine key to the raylib codes that can press it. The
 * backend's input poll walks it every frame and counts a key as held as soon as one of its codes
 * is down.
 */
using Kavrin.Engine.Input;
using Raylib_cs;

namespace Kavrin.Raylib;

/// <summary>The window's key codes for each engine key the app reads.</summary>
internal static class KeyMap
{
    // an array, so the per-frame poll walks it without an enumerator
    public static readonly (Key Key, KeyboardKey[] Codes)[] All = [.. Build()];

    /// <summary>
    /// The loops add an offset to the first key of a run, so they need both enums to number
    /// letters, digits, keypad digits and function keys consecutively.
    /// </summary>
    private static List<(Key, KeyboardKey[])> Build()
    {
        var map = new List<(Key, KeyboardKey[])>();
        for (var i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, [KeyboardKey.A + i]));
        }

        for (var i = 0; i < 10; i++)
        {
            // The top row and the keypad share a key: i = 7 ties Digit7 to both Seven and Kp7.
            map.Add((Key.Digit0 + i, [KeyboardKey.Zero + i, KeyboardKey.Kp0 + i]));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, [KeyboardKey.F1 + i]));
        }

        // Left and right Shift both report as LeftShift, and likewise for Control, so code that
        // asks for the left key sees either side.
        map.AddRange(
        [
            (Key.LeftArrow, [KeyboardKey.Left]),
            (Key.RightArrow, [KeyboardKey.Right]),
            (Key.UpArrow, [KeyboardKey.Up]),
            (Key.DownArrow, [KeyboardKey.Down]),
            (Key.Space, [KeyboardKey.Space]),
            (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
            (Key.Escape, [KeyboardKey.Escape]),
            (Key.Tab, [KeyboardKey.Tab]),
            (Key.Backspace, [KeyboardKey.Backspace]),
            (Key.Delete, [KeyboardKey.Delete]),
            (Key.LeftShift, [KeyboardKey.LeftShift, KeyboardKey.RightShift]),
            (Key.LeftControl, [KeyboardKey.LeftControl, KeyboardKey.RightControl]),
            (Key.PageUp, [KeyboardKey.PageUp]),
            (Key.PageDown, [KeyboardKey.PageDown]),
        ]);
        return map;
    }
}
