using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tandrel.Engine.Logging;

namespace Tandrel.Desktop.Window;

/// <summary>
/// Hears every mouse button and key transition of the window as it happens. The window library keeps
/// only the state of each button once per poll, so a press and a release that arrive together (a
/// touchpad tap, a fast click or key tap) cancel out before anyone sees them. Its built-in GLFW calls
/// a callback for each transition, though; these hooks sit in front of those callbacks, hand each
/// transition on, then let the library see it as before. GLFW's functions are not exported, so they
/// are found through the library's symbol table (Linux); where that fails the window falls back to
/// comparing states between polls.
/// </summary>
internal static unsafe class RaylibGlfwHooks
{
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetKeyCallback = "glfwSetKeyCallback";
    private const string Anchor = "InitWindow";

    private static Action<int, int>? s_button;
    private static Action<int, int>? s_key;
    private static nint s_window;
    private static nint s_setButton;
    private static nint s_setKey;
    private static nint s_previousButton;
    private static nint s_previousKey;

    public static bool Installed => s_window != 0;

    /// <summary>
    /// Puts the hooks in front of the library's callbacks of the open window. <paramref name="button"/>
    /// gets (button, action) and <paramref name="key"/> (key code, action), action 1 press, 0 release,
    /// 2 repeat, on the thread that polls. Returns whether they are in place.
    /// </summary>
    public static bool Install(Action<int, int> button, Action<int, int> key)
    {
        if (Installed || !OperatingSystem.IsLinux())
            return false;
        try
        {
            if (!TryFindSetters(out var setButton, out var setKey))
                return false;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
                return false;
            s_button = button;
            s_key = key;
            var setB = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setButton;
            var setK = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setKey;
            s_previousButton = setB(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            s_previousKey = setK(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            if (s_previousButton == 0 || s_previousKey == 0)
            {
                // Not the library's own callbacks behind them: put back what was there and stay out.
                setB(window, s_previousButton);
                setK(window, s_previousKey);
                s_button = s_key = null;
                return false;
            }
            s_window = window;
            s_setButton = setButton;
            s_setKey = setKey;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"window input hooks unavailable ({e.Message}): a press and release between two polls may be lost");
            return false;
        }
    }

    /// <summary>Gives the library its callbacks back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!Installed)
            return;
        ((delegate* unmanaged[Cdecl]<nint, nint, nint>)s_setButton)(s_window, s_previousButton);
        ((delegate* unmanaged[Cdecl]<nint, nint, nint>)s_setKey)(s_window, s_previousKey);
        s_window = s_setButton = s_setKey = s_previousButton = s_previousKey = 0;
        s_button = s_key = null;
    }

    /// <summary>
    /// Finds GLFW's setters inside the loaded library: its load address from the process's memory map,
    /// checked against an exported function, plus the setters' offsets from the file's symbol table.
    /// </summary>
    private static bool TryFindSetters(out nint setButton, out nint setKey)
    {
        setButton = setKey = 0;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)
            || !NativeLibrary.TryGetExport(handle, Anchor, out var anchor))
            return false;
        if (!TryFindMapping(out var path, out var loadAddress))
            return false;
        var symbols = ElfSymbolTable.ReadFunctions(File.ReadAllBytes(path), new[] { Anchor, SetMouseButtonCallback, SetKeyCallback });
        if (symbols == null || symbols.Count != 3 || loadAddress + symbols[Anchor] != (ulong)anchor)
        {
            Log.Warning($"window input hooks unavailable (no matching symbol table in {path}): a press and release between two polls may be lost");
            return false;
        }
        setButton = (nint)(loadAddress + symbols[SetMouseButtonCallback]);
        setKey = (nint)(loadAddress + symbols[SetKeyCallback]);
        return true;
    }

    /// <summary>The file and the load address (the mapping of its first byte) of the window library.</summary>
    private static bool TryFindMapping(out string path, out ulong loadAddress)
    {
        path = "";
        loadAddress = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // address-range perms offset device inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !Path.GetFileName(parts[5]).StartsWith("libraylib.so", StringComparison.Ordinal) || parts[2].Trim('0').Length != 0)
                continue;
            var start = parts[0].Split('-')[0];
            if (!ulong.TryParse(start, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out loadAddress))
                return false;
            path = parts[5].Trim();
            return File.Exists(path);
        }
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_previousButton)(window, button, action, mods);
        Hand(s_button, button, action);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)s_previousKey)(window, key, scancode, action, mods);
        Hand(s_key, key, action);
    }

    /// <summary>An exception must not cross back into native code: it would end the process.</summary>
    private static void Hand(Action<int, int>? to, int code, int action)
    {
        try
        {
            to?.Invoke(code, action);
        }
        catch (Exception e)
        {
            Log.Error($"window input: {e.Message}");
        }
    }
}
