using Gorvale.Context;
using System.Globalization;
using Gorvale.Core;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Kinds;
using Gorvale.Poops;
using Microsoft.Xna.Framework;

namespace Gorvale.Desktop;

/// <summary>
/// Plays a <see cref="PlayPlan"/> the way a player would: waits until a poop sits on the flinger and the last
/// one has settled, picks a card, presses, drags and releases. Every input it makes goes into a script at the
/// frame it is fed, so the recorded script replays the very same play.
/// </summary>
public sealed class PlayDriver
{
    /// <summary>Frames between press, the two moves and the release of one pull.</summary>
    private const int FramesPerStep = 3;

    /// <summary>Seconds after the level starts before the first press, so a slightly later start still meets it.</summary>
    private const double FirstFlingDelay = 1.0;

    /// <summary>Longest wait for flung poops to come to rest before the next fling, in seconds.</summary>
    private const double SettleBound = 4.0;

    private readonly PlayPlan _plan;
    private readonly ScriptPlayer _script;
    private int _shot;
    private List<GameObject>? _original;
    private double _lastRelease = double.NegativeInfinity;
    private double _startedAt = double.NaN;
    private Phase _phase = Phase.Wait;
    private int _step;
    private Vector2 _press, _release;
    private Poo? _caught;

    private enum Phase { Wait, Picking, Pulling, CatchWait, Catching, Done }

    public PlayDriver(PlayPlan plan, ScriptPlayer script)
    {
        _plan = plan;
        _script = script;
    }

    /// <summary>Flings made so far, catches not counted.</summary>
    public int ShotsMade => _shot;

    /// <summary>The kinds of the level's poops in the level's order, once they are spawned.</summary>
    public List<string>? Kinds => _original?.Select(o => o.GetComponent<Poo>()?.pooType.ToString() ?? "?").ToList();

    /// <summary>Adds the inputs for the frame about to run at game time <paramref name="time"/>.</summary>
    public void Update(World world, double time)
    {
        if (_phase == Phase.Done) return;
        var scope = GameContext.Of(world).LevelScope;
        var level = scope.Level;
        var controller = scope.Controller;
        var queue = scope.PoopManager;
        if (level == null || controller == null || queue == null) return;
        if (level.levelState == LevelManager.LevelState.ended) { _phase = Phase.Done; return; }
        if (level.levelState != LevelManager.LevelState.started) return;
        if (double.IsNaN(_startedAt)) _startedAt = time;
        _original ??= queue.spawnedPoops.ToList();

        switch (_phase)
        {
            case Phase.Wait:
            {
                if (_shot >= _plan.Shots.Count) { _phase = Phase.Done; return; }
                if (time < _startedAt + FirstFlingDelay || !Ready(controller, queue, time)) return;
                var shot = _plan.Shots[_shot];
                if (shot.Poop is { } wanted && wanted >= 0 && wanted < _original.Count)
                {
                    int at = queue.spawnedPoops.IndexOf(_original[wanted]);
                    if (at >= 0 && at != queue.activeIndex && at < PoopManager.MaxPoops)
                    {
                        Emit(time, ScriptEventType.Key, null, (at + 1).ToString(CultureInfo.InvariantCulture));
                        _phase = Phase.Picking;
                        _step = 0;
                        return;
                    }
                }
                BeginPull(world, shot.Pull);
                _phase = Phase.Pulling;
                Pulling(time);
                return;
            }
            case Phase.Picking:
                if (++_step < FramesPerStep) return;
                BeginPull(world, _plan.Shots[_shot].Pull);
                _phase = Phase.Pulling;
                Pulling(time);
                return;
            case Phase.Pulling:
                if (Pulling(time))
                {
                    var shot = _plan.Shots[_shot];
                    _lastRelease = time;
                    _caught = shot.Catch != null ? controller.GetActivePoop() : null;
                    _shot++;
                    _phase = shot.Catch != null ? Phase.CatchWait : Phase.Wait;
                }
                return;
            case Phase.CatchWait:
            {
                var shot = _plan.Shots[_shot - 1];
                if (time < _lastRelease + (shot.CatchDelay ?? 0)) return;
                // Only a nut-job still in its first flight can be caught.
                var active = controller.GetActivePoop();
                if (active == null || active != _caught || active.flingCount != 1 || active.pooType != PooType.nutJob) { _phase = Phase.Wait; return; }
                BeginPull(world, shot.Catch!.Value);
                _phase = Phase.Catching;
                Pulling(time);
                return;
            }
            case Phase.Catching:
                if (Pulling(time)) { _lastRelease = time; _phase = Phase.Wait; }
                return;
        }
    }

    private bool Ready(GameController controller, PoopManager queue, double time)
    {
        if (controller.isDragging || time < _lastRelease + 0.5) return false;
        var active = controller.GetActivePoop();
        if (active == null || active.IsDestroyed || active.flingCount != 0 || active.heldBySticky) return false;
        if (time >= _lastRelease + SettleBound) return true;
        foreach (var o in _original!)
        {
            var p = o.GetComponent<Poo>();
            if (p != null && !o.IsDestroyed && p.hasBeenFlung && !queue.idlePoops.Contains(o)) return false;
        }
        return true;
    }

    /// <summary>The pull is laid symmetrically about the middle of the view, so press and release both stay on screen.</summary>
    private void BeginPull(World world, Pull pull)
    {
        var centre = Cameras.Of(world).Main?.Transform.Position ?? Vector2.Zero;
        double a = pull.Angle * Math.PI / 180.0;
        var half = new Vector2((float)(Math.Cos(a) * pull.Length / 2), (float)(Math.Sin(a) * pull.Length / 2));
        _press = Round(centre + half);
        _release = Round(centre - half);
        _step = 0;
    }

    /// <summary>One frame of a pull; true on the frame of the release.</summary>
    private bool Pulling(double time)
    {
        int s = _step++;
        if (s == 0) Emit(time, ScriptEventType.Press, _press, null);
        else if (s == FramesPerStep) Emit(time, ScriptEventType.Move, Vector2.Lerp(_press, _release, 0.5f), null);
        else if (s == 2 * FramesPerStep) Emit(time, ScriptEventType.Move, _release, null);
        else if (s == 3 * FramesPerStep) { Emit(time, ScriptEventType.Release, _release, null); return true; }
        return false;
    }

    private void Emit(double time, ScriptEventType type, Vector2? world, string? key)
    {
        // Written with three decimals, rounded down so a replay meets the event on this same frame.
        double t = Math.Floor(time * 1000.0) / 1000.0;
        _script.Add(new ScriptEvent(t, type, world, null, key));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
