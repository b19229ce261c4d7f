/*
 * Carries out scene changes for App: step to the next scene, start the game afresh, or leave a
 * replay. Dispatcher guards entry with the dispatching flag, picks a scene, resolves folders
 * through continueNext and hands the result to Play. A replay that runs out of its own scenes goes
 * through EndReplay, which calls Dispatcher again with ExitCgPlayback, and that in turn calls it
 * with Init. Paths that end without a scene clear dispatching themselves; paths that reach Play
 * leave it set here.
 */
using System.Globalization;
using Render.Models;
using Render.Structs;
using Tandrel.Engine.Logging;
using SceneRecord = Render.Structs.Game.Scene;

namespace Render.App;

public sealed partial class App
{
    /// <summary>Performs one scene-change action; a change asked for while another is under way is dropped unless forced.</summary>
    public void Dispatcher(DispatchArgs args)
    {
        if (!args.payload.force && dispatching)
        {
            Log.Debug("dispatching...prevent double dispatch");
            return;
        }
        dispatching = true;
        if (args.payload.isLoadByRecord)
            isCgPlaying = false;
        var game = model!;
        switch (args.action)
        {
            case DispatchAction.ExitCgPlayback:
            {
                // Cleared before the nested call, which passes the same guard and would otherwise
                // be dropped unless its payload is forced.
                dispatching = false;
                isCgPlaying = false;
                var restart = new DispatchArgs(DispatchAction.Init, args.payload);
                restart.payload.Reset();
                Dispatcher(restart);
                break;
            }
            case DispatchAction.Next:
            {
                // A blank target means the scene after currentScene; otherwise the uuid decides.
                var candidate = string.IsNullOrWhiteSpace(args.payload.to)
                    ? game.NextScene(currentScene, true)
                    : game.FindSceneByUuid(args.payload.to);
                candidate = continueNext(candidate, game);
                if (!candidate.IsEmpty)
                {
                    // Outside a replay any scene found may play; during one, only a scene that
                    // CheckSceneInScene accepts for currentCg.
                    if (!isCgPlaying || game.CheckSceneInScene(currentCg, candidate))
                    {
                        Play(candidate, args.payload);
                        return;
                    }
                    EndReplay(args);
                    return;
                }
                // Running out of scenes in a replay restarts the game instead of reporting its
                // end.
                if (isCgPlaying)
                {
                    EndReplay(args);
                    return;
                }
                dispatching = false;
                Log.Debug("GAME OVER");
                PlayerEvents.RaiseGameOver();
                break;
            }
            case DispatchAction.Init:
            {
                isCgPlaying = false;
                StartHistoryAgain();
                // A change under way is over: its waiting scene never starts.
                ForgetWaitingStart();
                sceneCanvas = null;
                currentScene = SceneRecord.Empty;
                StopAll("");
                InstallDb(game, true);
                var installed = DatabaseInstalled;
                // Emptied before the call, so the callback runs once and one registered while it
                // runs is kept.
                DatabaseInstalled = null;
                installed?.Invoke();
                var first = game.NextScene(new SceneRecord { seq = -1 }, true);
                var start = first;
                if (StartSceneUuid is { Length: > 0 } startAt)
                {
                    // Used up here, so a later Init begins at the first scene again. A uuid that
                    // resolves to nothing leaves start at first.
                    StartSceneUuid = null;
                    var chosen = continueNext(game.FindSceneByUuid(startAt), game);
                    if (!chosen.IsEmpty)
                        start = chosen;
                }
                if (!start.IsEmpty)
                {
                    // The home scene stays the story's beginning, wherever this run starts.
                    _homeSceneUuid = first.IsEmpty ? start.uuid! : first.uuid!;
                    var payload = args.payload;
                    payload.Reset();
                    Play(start, payload);
                }
                else
                {
                    // Nothing to play: the change is over, so a later forced or plain request is not blocked.
                    dispatching = false;
                    Log.Debug("GAME OVER");
                    PlayerEvents.RaiseGameOver();
                }
                break;
            }
            default:
                dispatching = false;
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "scene.dispatcher: Error action with {0}", (int)args.action));
                break;
        }
    }

    /// <summary>The replay has left its gallery entry: the game restarts from its first scene.</summary>
    private void EndReplay(DispatchArgs args)
    {
        var end = new DispatchArgs(DispatchAction.ExitCgPlayback, args.payload);
        end.payload.Reset();
        // Set after Reset so that Reset cannot undo it. Next still has dispatching set at this
        // point, so an unforced call would be dropped.
        end.payload.force = true;
        Dispatcher(end);
    }

    /// <summary>A folder resolves to its first playable scene.</summary>
    private static SceneRecord continueNext(SceneRecord scene, Game game)
    {
        if (scene.IsEmpty)
            return SceneRecord.Empty;
        if (scene.type != Structs.Game.SceneType.Folder)
            return scene;
        // Repeats until a scene is no folder or none is left: folder A leading to folder B leading
        // to scene C gives C.
        return continueNext(game.NextScene(scene, true), game);
    }
}
