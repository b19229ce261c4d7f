using Newtonsoft.Json.Linq;
using Render.App.Rollback;
using Render.Models.Db;
using Render.Scenes.Jobs;
using Render.Scenes.Jobs.SysJob.Subjobs;
using Render.Structs;
using Render.Structs.Game;
using Render.Views;
using SceneRecord = Render.Structs.Game.Scene;

namespace Render.App;

// Going back to earlier scenes and forward again along the same way.
public sealed partial class App
{
    // The first scene of a run starts the history; a load, a restart or a gallery replay start it again.
    private bool _historyBarrierPending = true;
    private RollbackPoint? _historyTarget;
    private bool _historyWatchesChanges;

    /// <summary>The scenes the player can go back to, and forward again.</summary>
    public RollbackHistory History { get; } = new();

    /// <summary>How the wheel and the Page keys move through <see cref="History"/>.</summary>
    internal RollbackControls HistoryControls { get; } = new();

    /// <summary>Goes back one scene: plugins close, the tables and log are restored, the scene starts again.</summary>
    public bool RollBack() => Travel(History.Previous, RollbackControls.Back);

    /// <summary>Goes forward one scene along the way the player went back.</summary>
    public bool RollForward() => Travel(History.Next, RollbackControls.Forward);

    private bool Travel(RollbackPoint? point, string action)
    {
        if (point == null || dispatching || sceneCanvas == null || model == null || Overlays.IsSigninShowing)
            return false;
        var record = model.FindSceneByUuid(point.SceneUuid);
        if (record.IsEmpty)
            return false;
        // A fast-forward under way would carry the player straight back where they came from.
        if (IsLongPressForwarding)
            HoldBackPress();
        StopAll("plugin");
        // The music that played at the point goes on when it is the music playing now.
        var keepMusic = SameMusic(PlayingMusic(), point.Music);
        StopAudio(keepMusic ? new[] { ElementType.Sound, ElementType.Voice } : GeSysLoadSubjob.AudioKinds);
        dispatching = true;
        _historyTarget = point;
        PlayerEvents.RaiseRollback(action, point.SceneUuid);
        var payload = new DispatchPayload { sounds = keepMusic ? null : new List<Element>(point.Music) };
        Play(record, payload);
        return true;
    }

    /// <summary>Taken as a scene change begins: whether its start is a barrier, and the point it goes to.</summary>
    private (bool Barrier, RollbackPoint? Target) TakeHistoryStart(in DispatchPayload payload)
    {
        var start = (_historyBarrierPending || payload.isLoadByRecord, _historyTarget);
        _historyBarrierPending = false;
        _historyTarget = null;
        return start;
    }

    /// <summary>The next scene to start begins the history again (a restart, a gallery replay).</summary>
    private void StartHistoryAgain() => _historyBarrierPending = true;

    /// <summary>
    /// A scene starts, before any of its hooks: a scene the player went to gets the tables and log of
    /// its point; any other start is remembered.
    /// </summary>
    private void OnHistorySceneStart(SceneRecord scene, (bool Barrier, RollbackPoint? Target) start)
    {
        if (!History.Enabled)
            return;
        if (!_historyWatchesChanges)
        {
            _historyWatchesChanges = true;
            Db.Changed += FollowChanges;
        }
        // The scene leaving went on by itself before it was shown: going back passes over it.
        if (start.Target == null && History.Current is { } leaving && currentGeScene is { isMounted: false })
            leaving.PassedThrough = true;
        if (start.Target is { } target && History.MoveTo(target))
        {
            RollbackHistory.Restore(target);
            return;
        }
        History.Record(History.Capture(scene.uuid ?? "", PlayingMusic()), start.Barrier);
    }

    // A written log row must be encoded afresh. A game table written once the scene gone back to has
    // mounted is the player's doing (a choice): the way forward no longer follows from here. Writes
    // while a change is under way belong to the change.
    private void FollowChanges(string path, JToken value)
    {
        if (path.StartsWith("sys.game_log.", StringComparison.Ordinal))
            History.LogChanged();
        if (History.CanGoForward && !dispatching && currentGeScene is { isMounted: true } && path.StartsWith("db.", StringComparison.Ordinal))
            History.ForgetForward();
    }

    private void StopHistoryWatch()
    {
        if (_historyWatchesChanges)
            Db.Changed -= FollowChanges;
        _historyWatchesChanges = false;
    }

    private static List<Element> PlayingMusic()
    {
        var music = new List<Element>();
        foreach (var audio in audios)
        {
            if (audio._isPlaying && audio.GetGeType() == ElementType.Music)
                music.Add(audio.GetConfig());
        }
        return music;
    }

    private static bool SameMusic(IReadOnlyList<Element> playing, IReadOnlyList<Element> recorded)
    {
        if (playing.Count != recorded.Count)
            return false;
        for (var i = 0; i < playing.Count; i++)
        {
            if (playing[i]._cid != recorded[i]._cid || playing[i].url != recorded[i].url)
                return false;
        }
        return true;
    }

    private void StopAudio(IReadOnlyList<string> kinds)
    {
        var stop = new Job
        {
            type = JobType.Audio,
            action = "stopTypeList",
            payload = new Element { stopTypeList = new List<string?>(kinds) },
        };
        sceneCanvas!.Run(GeJobFactory.RunJobAsync(sceneCanvas, stop), "Stopping the audio");
    }
}
