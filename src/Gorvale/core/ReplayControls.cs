using System.Globalization;
using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Core;

/// <summary>
/// The level interface's replay controls: while a recorded play is watched, a "Replay" banner with its score
/// and the buttons to stop (back to the map) and to watch it again; after the player's own win, the victory
/// panel's "Watch again". Watching reloads the level with the play queued on the replay shelf.
/// </summary>
public sealed class ReplayControls : Component, IUpdatable
{
    [Setting] public GameObject? banner;
    [Setting] public Text? bannerText;
    [Setting] public Button? stopButton, againButton, watchAgainButton;

    private readonly Action _stop, _again, _watchAgain;
    private LevelManager? _level;
    private bool _shownWatchAgain;

    public ReplayControls()
    {
        _stop = Stop;
        _again = WatchAgainWhileWatching;
        _watchAgain = WatchOwnPlay;
    }

    private GameContext Context => GameContext.Of(World);

    protected override void Awake()
    {
        stopButton?.onClick.AddListener(_stop);
        againButton?.onClick.AddListener(_again);
        watchAgainButton?.onClick.AddListener(_watchAgain);
        banner?.SetActive(false);
        watchAgainButton?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        stopButton?.onClick.RemoveListener(_stop);
        againButton?.onClick.RemoveListener(_again);
        watchAgainButton?.onClick.RemoveListener(_watchAgain);
    }

    public void Update()
    {
        // The level registers after its interface has loaded, and a retry brings a new one.
        var level = Context.Level;
        if (level != _level)
        {
            _level = level;
            _shownWatchAgain = false;
            var play = level?.watchedPlay;
            banner?.SetActive(play != null);
            if (play != null && bannerText != null)
                bannerText.text = "Replay: " + play.Points.ToString(CultureInfo.InvariantCulture) + " points, "
                    + play.Stars.ToString(CultureInfo.InvariantCulture) + (play.Stars == 1 ? " star" : " stars");
            watchAgainButton?.GameObject.SetActive(false);
        }
        if (_level == null || _shownWatchAgain || _level.watching || _level.levelState != LevelManager.LevelState.ended) return;
        var last = Context.Replays.LastPlay;
        if (last == null || !last.Victory || last.Level != LevelScene) return;
        _shownWatchAgain = true;
        watchAgainButton?.GameObject.SetActive(true);
    }

    private string LevelScene => _level?.GameObject.Scene?.Name ?? "";

    private void Stop()
    {
        var game = Context.Game;
        if (game != null) game.GoToLevelSelection();
        else Context.SceneLoader.LoadScene(GameManager.LevelSelectionSceneName);
    }

    private void WatchAgainWhileWatching()
    {
        if (_level?.watchedPlay is { } play) Watch(play);
    }

    private void WatchOwnPlay()
    {
        if (Context.Replays.LastPlay is { } play && play.Level == LevelScene) Watch(play);
    }

    private void Watch(PlayRecording play)
    {
        Context.Replays.Watch(play);
        Context.SceneLoader.LoadScene(play.Level);
    }
}
