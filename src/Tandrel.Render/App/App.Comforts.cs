using Render.Database;
using Render.Preferences;
using Render.Views;
using Tandrel.Engine.Input;
using Tandrel.Engine.Logging;

namespace Render.App;

public sealed partial class App
{
    /// <summary>The file name suffix of a game's seen scenes, beside its "sys" file.</summary>
    public const string SeenDocument = "seen";

    /// <summary>
    /// The player's comforts for this run (skip of unseen scenes, text speed, autoplay timing). A run
    /// the host does not set plays as scripted runs always have: fast-forward through everything.
    /// </summary>
    public static PlayerSettings playerSettings { get => State.playerSettings; set => State.playerSettings = value; }

    /// <summary>Whether this run writes the scenes it shows to the game's seen records (it always reads them).</summary>
    public bool RecordsSeenScenes { get; set; }

    /// <summary>The scenes of this game ever shown, once the game started.</summary>
    public SeenScenes? Seen { get; private set; }

    /// <summary>
    /// Set when fast-forward stopped at a scene never seen: the key release of the press that was
    /// fast-forwarding must not carry the player past the scene it stopped for. (A mouse release
    /// lands on the new scene, not on the one pressed, so it is no click.)
    /// </summary>
    public bool HoldsBackRelease { get; private set; }

    private bool IsLongPressForwarding => _longPressProgress >= _longPressThreshold - 1e-4f;

    private void OpenSeenScenes() => Seen = new SeenScenes(LocalDb.Singleton.PathOf(SeenDocument), RecordsSeenScenes);

    /// <summary>
    /// A scene starts showing: remember it, and end a fast-forward at a scene never seen before unless
    /// the player skips unseen scenes or holds Ctrl to skip regardless. New scenes are written at once
    /// at the pace of reading; while the game runs ahead (fast-forward, autoplay without delay) they are
    /// written in batches, and when the press ends.
    /// </summary>
    private void NoteSceneShown(string uuid)
    {
        if (Seen == null)
            return;
        var fresh = Seen.Add(uuid);
        if (fresh && IsLongPressForwarding && !playerSettings.SkipUnseen && !IsCtrlHeld())
            StopFastForward(uuid);
        if (!IsFastForwarding || Seen.PendingCount >= SeenScenes.BatchSize)
            Seen.Flush();
    }

    private bool IsCtrlHeld()
    {
        var input = Input ?? NoInput;
        return input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
    }

    private void StopFastForward(string uuid)
    {
        Log.Debug("Fast-forward stops at the unseen scene " + uuid);
        HoldBackPress();
    }

    /// <summary>
    /// Ends the fast-forward of the press held now: it stays down, but it does not fast-forward again
    /// until it is released, and its release does not advance the scene it stopped on.
    /// </summary>
    private void HoldBackPress()
    {
        preventQuickPlay = true;
        _longPressTimer = 0;
        _longPressProgress = 0;
        OnLongPress(false);
        Overlays.LoadingCycle?.Display(false);
        HoldsBackRelease = true;
    }

    private void EndHeldPress()
    {
        HoldsBackRelease = false;
        Seen?.Flush();
    }
}
