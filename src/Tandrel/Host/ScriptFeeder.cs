using Tandrel.Engine.Input;
using Tandrel.Host.Scripting;
using EngineScript = Tandrel.Engine.Input.ScriptedInput;

namespace Tandrel.Host;

/// <summary>
/// Turns the lines of an input script into the UI toolkit's scripted input, which posts them through
/// the same input system as a window does. Coordinates stay design pixels (origin top-left, y down).
/// </summary>
public static class ScriptFeeder
{
    public static void Feed(IEnumerable<Scripting.ScriptedInput> lines, EngineScript script, int fps)
    {
        var frameMs = 1000.0 / fps;
        foreach (var line in lines)
        {
            var ms = line.At * 1000.0;
            switch (line.Kind)
            {
                case ScriptedInputKind.Click:
                    script.Click(ms, line.X, line.Y, holdMs: frameMs);
                    break;
                case ScriptedInputKind.KeyDown:
                    script.KeyDown(ms, KeyOf(line.Key));
                    break;
                case ScriptedInputKind.KeyUp:
                    script.KeyUp(ms, KeyOf(line.Key));
                    break;
                case ScriptedInputKind.Press:
                    script.Press(ms, line.X, line.Y);
                    break;
                case ScriptedInputKind.Release:
                    script.Release(ms, line.X, line.Y);
                    break;
                case ScriptedInputKind.Drag:
                    script.Drag(ms, line.X, line.Y, line.ToX, line.ToY, line.Seconds * 1000.0);
                    break;
                case ScriptedInputKind.Type:
                    script.Type(ms, line.Text);
                    break;
                case ScriptedInputKind.Wheel:
                    script.Wheel(ms, line.X, line.Y, line.Notches);
                    break;
            }
        }
    }

    /// <summary>The key of a script name: space, ctrl (the left one), z, escape, the arrows up and down, pageup, pagedown, f3, f5, f9, f12 or a letter.</summary>
    public static Key KeyOf(string name) => name switch
    {
        "space" => Key.Space,
        "ctrl" => Key.LeftControl,
        "escape" => Key.Escape,
        "up" => Key.Up,
        "down" => Key.Down,
        "pageup" => Key.PageUp,
        "pagedown" => Key.PageDown,
        "f3" => Key.F3,
        "f5" => Key.F5,
        "f9" => Key.F9,
        "f12" => Key.F12,
        _ when name.Length == 1 && name[0] is >= 'a' and <= 'z' => Key.A + (name[0] - 'a'),
        _ => throw new ArgumentException($"\"{name}\" is not a key of input scripts.", nameof(name)),
    };
}
