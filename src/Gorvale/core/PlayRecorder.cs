using System.Reflection;
using Gorvale.Context;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Core;

/// <summary>
/// Records every play of its level as the flinger took it (aims, flings with their exact pull, cancels,
/// cards) by the level's running frame, and hands the finished play to the replay shelf. When the shelf
/// holds a play to watch for this level, it plays that one instead: the player's devices are ignored and each
/// decision lands on the frame, before or after that frame's physics, where it was made. Frames in which
/// the level's clock stood still (a pause, the book of kinds) are not counted, so they do not shift a replay.
/// </summary>
public sealed class PlayRecorder : Component, IReplaySource
{
    private readonly List<PlayEvent> _events = new();
    private readonly FrameCounter _counter;
    private readonly Action _onAim, _onCancel;
    private readonly Action<bool> _onRelease;
    private readonly Action<int> _onCard;
    private readonly Action<int, bool, string> _onEnd;
    private GameController? _controller;
    private LevelManager? _level;
    private Task<string>? _fingerprint;
    private PlayRecording? _watching, _finished;
    private int _next;
    private bool _ended, _started, _handedOver;

    public PlayRecorder()
    {
        _counter = new FrameCounter(this);
        _onAim = () => Record(PlayEventType.Aim);
        _onRelease = cancelArea => Record(PlayEventType.Release, cancelArea: cancelArea);
        _onCancel = () => Record(PlayEventType.Cancel);
        _onCard = card => Record(PlayEventType.Card, card);
        _onEnd = OnLevelEnd;
    }

    /// <summary>Running frames of the level so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The play being watched, or null when the player plays.</summary>
    public PlayRecording? Watching => _watching;

    private GameContext Context => GameContext.Of(World);

    private string SceneName => GameObject.Scene?.Name ?? "";

    protected override void Awake()
    {
        World.AddSystem(_counter);
        var content = World.Content;
        string scene = SceneName;
        // Read off the game thread; the play needs it only when it ends.
        _fingerprint = Task.Run(() => LevelFingerprint.Of(content, scene));
    }

    protected override void Start()
    {
        _started = true;
        _controller = Context.Controller;
        _level = Context.Level;
        if (_controller == null || _level == null)
        {
            Log.Warning("PlayRecorder: the level has no flinger controller or level manager; nothing is recorded.");
            return;
        }
        _watching = Context.Replays.TakeWatch(SceneName);
        if (_watching != null)
        {
            _controller.replaying = true;
            _controller.replaySource = this;
            _level.watchedPlay = _watching;
            Log.Info("Watching a play of " + SceneName + " (" + _watching.Points + " points, " + _watching.Events.Count + " decisions)");
        }
        else
        {
            _level.recorder = this;
            _controller.onDragStart += _onAim;
            _controller.onRelease += _onRelease;
            _controller.playerCancel += _onCancel;
            Context.PoopQueue.CardChosen += _onCard;
        }
        _level.onLevelEnd += _onEnd;
    }

    protected override void OnDestroy()
    {
        World.RemoveSystem(_counter);
        if (_controller != null)
        {
            _controller.onDragStart -= _onAim;
            _controller.onRelease -= _onRelease;
            _controller.playerCancel -= _onCancel;
            if (_controller.replaySource == this) _controller.replaySource = null;
        }
        Context.PoopQueue.CardChosen -= _onCard;
        if (_level != null)
        {
            _level.onLevelEnd -= _onEnd;
            if (_level.recorder == this) _level.recorder = null;
        }
    }

    private void Record(PlayEventType type, int card = -1, bool cancelArea = false)
    {
        if (_ended || _watching != null) return;
        // A decision in a frame whose clock stood still still follows that frame's physics.
        bool after = World.PastPhysics || World.Clock.DeltaTime <= 0f;
        var c = _controller!;
        _events.Add(type == PlayEventType.Release
            ? new PlayEvent(Frame, after, type, c.force, c.distance, OnCancelArea: cancelArea)
            : new PlayEvent(Frame, after, type, Card: card));
    }

    private void OnLevelEnd(int points, bool victory, string levelName)
    {
        if (_handedOver) return;
        _handedOver = true;
        var play = Finish(points, victory);
        if (_watching != null) Context.Replays.WatchFinished(_watching, play);
        else Context.Replays.Finished(play);
    }

    /// <summary>The play as it ended: made once, at the level's end, whoever asks first.</summary>
    public PlayRecording Finish(int points, bool victory)
    {
        if (_finished != null) return _finished;
        _ended = true;
        int stars = victory ? _level!.stars : 0;
        string hash = _fingerprint is { IsCompletedSuccessfully: true } f ? f.Result : SafeFingerprint();
        var play = new PlayRecording
        {
            GameVersion = typeof(PlayRecorder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "",
            Level = SceneName,
            LevelHash = hash,
            Points = points,
            Stars = stars,
            Victory = victory,
            Date = DateTime.UtcNow,
            Events = _watching != null ? _watching.Events : new List<PlayEvent>(_events),
        };
        _finished = play;
        return play;
    }

    private string SafeFingerprint()
    {
        try { return _fingerprint?.GetAwaiter().GetResult() ?? ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    // ---- watching ----------------------------------------------------------------------

    private void Tick()
    {
        if (World.Clock.DeltaTime <= 0f) return;
        Frame++;
        if (_watching != null) Apply(after: false);
    }

    public void AfterPhysics()
    {
        if (_watching != null) Apply(after: true);
    }

    private void Apply(bool after)
    {
        var events = _watching!.Events;
        while (_next < events.Count && events[_next].Frame <= Frame && (after || !events[_next].AfterPhysics || events[_next].Frame < Frame))
        {
            var e = events[_next++];
            var c = _controller!;
            switch (e.Type)
            {
                case PlayEventType.Aim: c.ReplayAim(UpcomingPull()); break;
                case PlayEventType.Release: c.ReplayRelease(e.Force, e.Distance, e.OnCancelArea); break;
                case PlayEventType.Cancel: c.CancelDrag(); break;
                case PlayEventType.Card: c.ReplayCard(e.Card); break;
            }
        }
    }

    private Vector2 UpcomingPull()
    {
        var events = _watching!.Events;
        for (int i = _next; i < events.Count; i++)
            if (events[i].Type == PlayEventType.Release) return events[i].Force;
            else if (events[i].Type == PlayEventType.Cancel) break;
        return Vector2.Zero;
    }

    /// <summary>Counts the level's running frames before anything of the frame happens, and lands a watched play's early decisions.</summary>
    private sealed class FrameCounter : IWorldSystem
    {
        private readonly PlayRecorder _owner;

        public FrameCounter(PlayRecorder owner) { _owner = owner; }

        public SystemPhase Phase => SystemPhase.EarlyUpdate;

        // Before the input devices, whose actions are the player's decisions of this frame.
        public int Order => -10;

        public void Run(World world)
        {
            if (_owner._started && _owner.IsActiveAndEnabled) _owner.Tick();
        }
    }
}
