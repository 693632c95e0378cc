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
    /// <summary>Writes the play just won into the data folder's exports, to send to someone.</summary>
    [Setting] public Button? exportButton;
    [Setting] public Text? exportLabel;
    /// <summary>On the victory panel: whether the play is a new best, still being checked, or was left out.</summary>
    [Setting] public Text? bestText;

    private readonly Action _stop, _again, _watchAgain, _export;
    private bool _exporting;
    private LevelManager? _level;
    private bool _shownWatchAgain;
    private BestScores.Claim? _claimBefore;
    private BestScores.ClaimState? _shownClaim;

    public ReplayControls()
    {
        _stop = Stop;
        _again = WatchAgainWhileWatching;
        _watchAgain = WatchOwnPlay;
        _export = Export;
    }

    private GameContext Context => GameContext.Of(World);

    protected override void Awake()
    {
        stopButton?.onClick.AddListener(_stop);
        againButton?.onClick.AddListener(_again);
        watchAgainButton?.onClick.AddListener(_watchAgain);
        exportButton?.onClick.AddListener(_export);
        banner?.SetActive(false);
        watchAgainButton?.GameObject.SetActive(false);
        exportButton?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        stopButton?.onClick.RemoveListener(_stop);
        againButton?.onClick.RemoveListener(_again);
        watchAgainButton?.onClick.RemoveListener(_watchAgain);
        exportButton?.onClick.RemoveListener(_export);
    }

    public void Update()
    {
        // The level registers after its interface has loaded, and a retry brings a new one.
        var level = Context.Level;
        if (level != _level)
        {
            _level = level;
            _shownWatchAgain = false;
            _claimBefore = Context.Scores.Last;
            _shownClaim = null;
            if (bestText != null) bestText.text = "";
            var play = level?.watchedPlay;
            banner?.SetActive(play != null);
            if (play != null && bannerText != null)
                bannerText.text = "Replay: " + play.Points.ToString(CultureInfo.InvariantCulture) + " points, "
                    + play.Stars.ToString(CultureInfo.InvariantCulture) + (play.Stars == 1 ? " star" : " stars");
            watchAgainButton?.GameObject.SetActive(false);
            exportButton?.GameObject.SetActive(false);
        }
        if (_level == null || _level.watching || _level.levelState != LevelManager.LevelState.ended) return;
        ShowClaim();
        if (_shownWatchAgain) return;
        var last = Context.Replays.LastPlay;
        if (last == null || !last.Victory || last.Level != LevelScene) return;
        _shownWatchAgain = true;
        watchAgainButton?.GameObject.SetActive(true);
        exportButton?.GameObject.SetActive(true);
        if (exportLabel != null) exportLabel.text = "Export";
    }

    // The play's own claim only: one made before this level began is another play's.
    private void ShowClaim()
    {
        var claim = Context.Scores.Last;
        if (bestText == null || claim == null || claim == _claimBefore || claim.State == _shownClaim) return;
        _shownClaim = claim.State;
        bestText.text = claim.State switch
        {
            BestScores.ClaimState.Checking => "A new best: checking its replay...",
            BestScores.ClaimState.Entered => "A new best!",
            _ => "Not kept as your best: its replay earned otherwise",
        };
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

    private void Export()
    {
        if (_exporting || Context.Replays.LastPlay is not { } play || play.Level != LevelScene) return;
        _exporting = true;
        if (exportLabel != null) exportLabel.text = "Exporting...";
        Context.Replays.Export(play, file =>
        {
            _exporting = false;
            if (IsDestroyed || exportLabel == null) return;
            // The file lands in the data folder's exports, which Settings opens.
            exportLabel.text = file != null ? "Exported!" : "Not exported";
        });
    }

    private void Watch(PlayRecording play)
    {
        Context.Replays.Watch(play);
        Context.SceneLoader.LoadScene(play.Level);
    }
}
