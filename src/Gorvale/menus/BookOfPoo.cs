/*
 * Runs a paged book over a level, with index naming the current page and IsOpen guarding the
 * close. Opening pauses the level, takes a hold on the world's pause, refreshes the locks, shows
 * one page and replays the entry animation. The next and previous buttons move index within the
 * page list. Closing undoes the pausing, hides the panel and raises bookClosed last. Awake must
 * have run first, since it finds the level, wires the buttons and builds the animation that each
 * opening restarts.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.Menus;

/// <summary>
/// Vovu va Dev, the book of kinds, over a level: a page per poop kind in the order of the game's kinds,
/// locked pages for kinds not owned yet. Opened by the level when it introduces a kind (the level waits
/// for <see cref="bookClosed"/>) and from the pause menu. The level and the world's clock are paused while it is open.
/// </summary>
public sealed class BookOfPoo : Component, IBookOfPoo
{
    public LevelManager? levelManager;
    [Setting] public GameObject? lockedUI { get; set; }
    [Setting] public GameObject? ray { get; set; }
    [Setting] public Image? bg { get; set; }
    [Setting] public GameObject? bookOfPooPanel { get; set; }
    [Setting] public GameObject? book { get; set; }
    [Setting] public GameObject? buttonNext { get; set; }
    [Setting] public GameObject? buttonPrevious { get; set; }
    [Setting] public Button? closeButton { get; set; }
    [Setting] public List<GameObject> pages { get; set; } = new();
    public Sequence? sBookIn;
    public int index;

    public event Action? bookClosed;
    /// <summary>
    /// True only while the book is open over a level that was not paused beforehand; it tells the
    /// close whether resuming is the book's job.
    /// </summary>
    private bool _resumeOnClose;

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Made once in the constructor, so AddListener and RemoveListener receive the same delegates.
    /// </summary>
    private readonly Action _next, _previous, _close;

    public BookOfPoo()
    {
        _next = NextPage;
        _previous = PreviousPage;
        _close = CloseBookOfPoo;
    }

    private GameContext Services => GameContext.Of(World);

    protected override void Awake()
    {
        levelManager = Services.Level;
        buttonNext?.GetComponent<Button>()?.onClick.AddListener(_next);
        buttonPrevious?.GetComponent<Button>()?.onClick.AddListener(_previous);
        closeButton?.onClick.AddListener(_close);
        Services.Serve<IBookOfPoo>(this);
        BuildBookIn();
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(false);
        bookOfPooPanel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        buttonNext?.GetComponent<Button>()?.onClick.RemoveListener(_next);
        buttonPrevious?.GetComponent<Button>()?.onClick.RemoveListener(_previous);
        closeButton?.onClick.RemoveListener(_close);
        Services.Withdraw<IBookOfPoo>(this);
        // A book destroyed while open must not leave its hold on the pause behind.
        GamePause.Of(World).Release(this);
        sBookIn?.Kill();
    }

    /// <summary>
    /// Builds the entry animation once, paused and without auto-kill, so that every opening can
    /// restart it; OnDestroy kills it.
    /// </summary>
    private void BuildBookIn()
    {
        var tweens = TweenSystem.Of(World);
        var seq = tweens.Sequence().SetAutoKill(false).SetUpdate(true).Pause();
        var image = bg;
        if (image != null)
        {
            // The alpha set in the scene is the fade's end value. With 128, half way through gives
            // 128 * 0.5 = 64.
            float rest = image.color.A / 255f;
            float progress = 0f;
            seq.Insert(0f, tweens.To(() => progress, p =>
            {
                progress = p;
                var c = image.color;
                c.A = (byte)MathF.Round(rest * p * 255f);
                image.color = c;
            }, 1f, 0.45f));
        }
        if (book != null)
        {
            var t = book.Transform;
            seq.Insert(0f, t.TweenScale(0.9f, 0.45f).From().SetEase(Ease.OutBack));
            t.LocalScale = Vector2.One;
        }
        sBookIn = seq;
    }

    public List<GameObject> GetPages() => pages;

    /// <summary>
    /// Clamps i to the page list: with 5 pages, 9 opens index 4 and -1 opens index 0. With no pages
    /// it raises bookClosed at once, so a level waiting for the event is not left hanging.
    /// </summary>
    public void OpenBookOfPoo(int i)
    {
        if (pages.Count == 0)
        {
            bookClosed?.Invoke();
            return;
        }
        // The level asks with the kind's place among the game's kinds; a kind with no page opens the first.
        index = Math.Clamp(i, 0, pages.Count - 1);
        bookOfPooPanel?.SetActive(true);
        IsOpen = true;
        // Opened over the pause menu the level is paused already, and stays so when the book closes.
        _resumeOnClose = levelManager != null && levelManager.levelState != LevelManager.LevelState.paused;
        // Comes after the level's state was read above; read later, the state would reflect the
        // book's own pause.
        if (levelManager != null) levelManager.PauseLevel();
        GamePause.Of(World).Hold(this);
        // Must precede ActivatePage, which reads each page's locked flag to choose between the
        // lock and the ray.
        HandleLockedState();
        DisableAllPages();
        ActivatePage();
        HandleButtonVisibility();
        sBookIn?.Restart();
        // Nobody is at the screen to close it: the level must go on as it would headless.
        if (World.GetService<UnattendedRun>() != null) CloseBookOfPoo();
    }

    /// <summary>
    /// Does nothing on the last page, not even the sound, so index stays below pages.Count.
    /// </summary>
    public void NextPage()
    {
        if (index + 1 >= pages.Count) return;
        DisableAllPages();
        index++;
        HandleButtonVisibility();
        ActivatePage();
        Services.Audio.PlaySFX("BookOfPooNavigate", 0f, 0f);
    }

    public void PreviousPage()
    {
        if (index - 1 < 0) return;
        index--;
        HandleButtonVisibility();
        // Runs before ActivatePage, because it animates out whichever pages are active and would
        // catch the new one too.
        DisableAllPages();
        ActivatePage();
        Services.Audio.PlaySFX("BookOfPooNavigate", 0f, 0f);
    }

    public void CloseBookOfPoo()
    {
        // A second close stops here, so one opening raises bookClosed only once.
        if (!IsOpen) return;
        IsOpen = false;
        DisableAllPages();
        // Resumes only a level the book itself paused and that is still paused; a level that has
        // moved to another state meanwhile is left alone.
        if (_resumeOnClose && levelManager != null && levelManager.levelState == LevelManager.LevelState.paused) levelManager.ResumeLevel();
        _resumeOnClose = false;
        GamePause.Of(World).Release(this);
        bookOfPooPanel?.SetActive(false);
        Services.Audio.StopPoopAnnouncements();
        Services.Audio.ExitBookOfPooAudioSnapshot();
        // Raised last, so listeners find the level resumed, the hold released and the panel
        // hidden.
        bookClosed?.Invoke();
    }

    /// <summary>
    /// Matches pages to kinds by type, not by position. A page whose type is not among the game's
    /// kinds, or any page when there is no game, is locked.
    /// </summary>
    private void HandleLockedState()
    {
        var poops = GameContext.Of(World).Game?.poops;
        for (int j = 0; j < pages.Count; j++)
        {
            var page = pages[j].GetComponent<PooPage>();
            if (page == null) continue;
            bool unlocked = false;
            if (poops != null)
                for (int k = 0; k < poops.Count; k++)
                    if (poops[k].type == page.type) unlocked = poops[k].unlocked;
            if (unlocked) page.Unlock();
            else page.Lock();
        }
    }

    private void ActivatePage()
    {
        var go = pages[index];
        var page = go.GetComponent<PooPage>();
        // A page object without a PooPage counts as unlocked: it gets the ray, and no page view is
        // reported.
        bool locked = page?.locked ?? false;
        lockedUI?.SetActive(locked);
        ray?.SetActive(!locked);
        go.SetActive(true);
        if (page != null) Services.Analytics._AEViewBookOfPooPage(locked, page.type.ToString());
    }

    /// <summary>
    /// Hides the button that would lead past either end; a book with a single page shows neither.
    /// </summary>
    private void HandleButtonVisibility()
    {
        if (index == 0) DisablePrevious();
        else EnablePrevious();
        if (index + 1 >= pages.Count) DisableNext();
        else EnableNext();
    }

    private void DisableAllPages()
    {
        for (int i = 0; i < pages.Count; i++)
            if (pages[i].ActiveSelf) pages[i].GetComponent<PooPage>()?.AnimateOut();
    }

    private void EnableNext() => buttonNext?.SetActive(true);
    private void DisableNext() => buttonNext?.SetActive(false);
    private void EnablePrevious() => buttonPrevious?.SetActive(true);
    private void DisablePrevious() => buttonPrevious?.SetActive(false);
}
