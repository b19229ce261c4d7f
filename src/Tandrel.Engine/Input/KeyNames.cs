/*
 * Turns a key name, trimmed and in any letter case, into a Key: single letters and digits by
 * arithmetic, other names by a table, then f1 to f12; an unknown or blank name gives false and
 * Key.None.
 */
namespace Tandrel.Engine.Input;

/// <summary>Reads key names as a script writes them ("space", "ctrl", "z", "escape", "enter", "f11").</summary>
public static class KeyNames
{
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        var n = name.Trim().ToLowerInvariant();
        if (n.Length == 1 && n[0] is >= 'a' and <= 'z')
        {
            // Relies on the letters being consecutive in Key: "c" gives Key.A + 2. The digits and
            // F keys below need the same.
            key = Key.A + (n[0] - 'a');
            return true;
        }
        if (n.Length == 1 && n[0] is >= '0' and <= '9')
        {
            key = Key.Digit0 + (n[0] - '0');
            return true;
        }
        key = n switch
        {
            "space" => Key.Space,
            "enter" or "return" => Key.Enter,
            "escape" or "esc" => Key.Escape,
            "backspace" => Key.Backspace,
            "delete" or "del" => Key.Delete,
            "tab" => Key.Tab,
            "left" => Key.Left,
            "right" => Key.Right,
            "up" => Key.Up,
            "down" => Key.Down,
            "home" => Key.Home,
            "end" => Key.End,
            "pageup" or "pgup" => Key.PageUp,
            "pagedown" or "pgdn" => Key.PageDown,
            "shift" or "leftshift" => Key.LeftShift,
            "rightshift" => Key.RightShift,
            "ctrl" or "control" or "leftctrl" or "leftcontrol" => Key.LeftControl,
            "rightctrl" or "rightcontrol" => Key.RightControl,
            "alt" or "leftalt" => Key.LeftAlt,
            "rightalt" => Key.RightAlt,
            _ => Key.None,
        };
        // Tried only when the table found nothing. A lone "f" has already returned as a letter;
        // "f11" gives Key.F1 + 10, while "f13" stays Key.None.
        if (key == Key.None && n.Length >= 2 && n[0] == 'f' && int.TryParse(n[1..], out var f) && f is >= 1 and <= 12)
            key = Key.F1 + (f - 1);
        return key != Key.None;
    }
}
