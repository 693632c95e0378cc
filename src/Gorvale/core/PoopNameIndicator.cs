/*
 * Writes the active poop's name into a text and replays one reusable fade on each valid
 * ActivePoopChanged signal. Start builds the paused fade and hides the text; the first valid
 * change plays it through the PlayLater coroutine, later ones at once. The first flag and _pending
 * decide which path runs and keep a delayed start from overlapping a newer one.
 */
using System.Collections;
using Gorvale.Context;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Poops;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>Shows the active poop's name at full strength and lets it fade away.</summary>
public sealed class PoopNameIndicator : Component
{
    [Setting] public Text? poopNameText;
    public PoopManager? poopManager;
    public bool first = true;

    /// <summary>Opaque, then after 0.25 s fades out over 1 s.</summary>
    public Sequence? SFade { get; private set; }

    private readonly Action<int> _onActiveChanged;
    /// <summary>
    /// The delayed first fade while it waits; PlayLater clears it before playing.
    /// </summary>
    private Coroutine? _pending;

    public PoopNameIndicator() { _onActiveChanged = OnActivePoopChanged; }

    protected override void Start()
    {
        poopNameText ??= GetComponent<Text>();
        poopManager ??= GameContext.Of(World).PoopManager;
        GameContext.Of(World).PoopQueue.ActivePoopChanged += _onActiveChanged;
        var text = poopNameText;
        if (text == null) return;
        var runner = TweenSystem.Of(World);
        SFade = runner.Sequence()
            .InsertCallback(0f, () => text.color = new Color(text.color, 1f))
            .Insert(0.25f, runner.ToAlpha(() => text.color, c => text.color = c, 0f, 1f).SetEase(Ease.OutSine))
            .SetAutoKill(false)
            .Pause();
        // Hides the text until the fade's opening callback makes it opaque.
        text.color = new Color(text.color, 0f);
    }

    private void OnActivePoopChanged(int index)
    {
        poopManager ??= GameContext.Of(World).PoopManager;
        var spawned = poopManager?.GetSpawnedPoops();
        // Leaving here keeps first true, so an index of -1 doesn't use up the delayed showing.
        if (spawned == null || index < 0 || index >= spawned.Count || poopNameText == null) return;
        var poo = spawned[index]?.GetComponent<Poo>();
        poopNameText.text = poo?.DisplayName ?? "";
        if (first)
        {
            first = false;
            StopCoroutine(_pending);
            _pending = StartCoroutine(PlayLater(1.5f));
        }
        else
        {
            // Without this, a change 1 s after the first would start the fade, and the waiting
            // coroutine would restart it at 1.5 s.
            StopCoroutine(_pending);
            _pending = null;
            SFade?.Restart();
        }
    }

    private IEnumerator PlayLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _pending = null;
        SFade?.Restart();
    }

    protected override void OnDestroy()
    {
        GameContext.Of(World).PoopQueue.ActivePoopChanged -= _onActiveChanged;
        SFade?.Kill();
    }
}
