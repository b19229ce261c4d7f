/*
 * Translates window key codes into engine keys for RaylibInput: its hook path looks up one code at
 * a time with TryGet, while its polling path walks Map, so a key absent from the table gives no
 * engine event either way.
 */
using Raylib_cs;
using Tandrel.Engine.Input;

namespace Tandrel.Desktop.Window;

/// <summary>The window's keys and the engine's keys, one to one.</summary>
internal static class RaylibKeys
{
    public static readonly (KeyboardKey Raylib, Key Engine)[] Map = Build();

    /// <summary>
    /// Must stay below Map, since static fields initialise in textual order and Map would still be
    /// null here. A window key listed twice would throw.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Map.ToDictionary(m => m.Raylib, m => m.Engine);

    public static bool TryGet(KeyboardKey raylibKey, out Key key) => ByRaylib.TryGetValue(raylibKey, out key);

    private static (KeyboardKey, Key)[] Build()
    {
        var map = new List<(KeyboardKey, Key)>();
        // Relies on both enums numbering these keys consecutively: i = 25 pairs Z with Z.
        for (var i = 0; i < 26; i++)
            map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++)
            map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        // Both Enter keys give Key.Enter, so Alt with either switches full screen.
        map.AddRange(new[]
        {
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.RightAlt, Key.RightAlt),
        });
        return map.ToArray();
    }
}
