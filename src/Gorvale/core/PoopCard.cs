using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>A poop card; pressing it puts its poop on the flinger.</summary>
public sealed class PoopCard : Component
{
    public GameController? gameController;
    public LevelManager? levelManager;
    /// <summary>The card's poop picture (the skeleton of its child "Background/Poop").</summary>
    [Setting] public UISkeleton? poopPicture;
    public PoopManager? poopManager;
    public PoopManagerUI? poopManagerUI;
    /// <summary>The card face; shows <see cref="activeSprite"/> while its poop is on the flinger.</summary>
    [Setting] public Image? background;
    [Setting] public string activeSprite = "ui/card_active";

    public bool IsHighlighted { get; private set; }

    private readonly Action _press;
    private PointerDownEntry? _entry;
    private Button? _button;

    public PoopCard() { _press = ChangeActivePoop; }

    protected override void Awake()
    {
        // A press anywhere on the card switches: a pointer-down entry when it has one, else its button.
        _entry = GetComponent<PointerDownEntry>();
        if (_entry != null) _entry.onPointerDown.AddListener(_press);
        else
        {
            _button = GetComponent<Button>();
            _button?.onClick.AddListener(_press);
        }
        poopPicture ??= GameObject.Transform.Find("Background/Poop")?.GameObject.GetComponent<UISkeleton>();
        background ??= GameObject.Transform.Find("Background")?.GameObject.GetComponent<Image>() ?? GetComponent<Image>();
    }

    protected override void Start()
    {
        poopManager ??= GameContext.Of(World).PoopManager;
        poopManagerUI ??= GameContext.Of(World).LevelScope.Cards;
        levelManager ??= GameContext.Of(World).Level;
        gameController ??= GameContext.Of(World).Controller;
    }

    /// <summary>The card's press action.</summary>
    public void ChangeActivePoop()
    {
        poopManagerUI ??= GameContext.Of(World).LevelScope.Cards;
        poopManager ??= GameContext.Of(World).PoopManager;
        if (poopManagerUI == null || poopManager == null) return;
        int index = poopManagerUI.poopCards.IndexOf(GameObject);
        if (index >= 0) poopManager.SelectDifferentPoop(index);
    }

    protected override void OnDestroy()
    {
        _entry?.onPointerDown.RemoveListener(_press);
        _button?.onClick.RemoveListener(_press);
    }

    public void SetHighlighted(bool on)
    {
        IsHighlighted = on;
        if (background != null) background.OverrideSprite = on ? activeSprite : null;
    }
}
