using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Kinds;
using Gorvale.Poops;
using Microsoft.Xna.Framework;

namespace Gorvale.Core;

/// <summary>
/// The poops of one level: spawned from the level's templates once the level UI exists, the ones not yet
/// flung in <see cref="spawnedPoops"/> (index i belongs to card i), the active one on the flinger,
/// the order of first flings and the poops at rest.
/// </summary>
public sealed class PoopManager : Component
{
    public const int MaxPoops = 3;

    /// <summary>Raised once the poops exist, with <see cref="spawnedPoops"/>.</summary>
    public static event Action<List<GameObject>>? poopsInitialized;
    /// <summary>Index of the new active poop, or -1 when none is left.</summary>
    public static event Action<int>? activePoopChanged;
    public static event Action? showPoops;
    /// <summary>Index a poop was removed from.</summary>
    public static event Action<int>? poopRemoved;
    public static event Action? onPoopCardSelect;

    /// <summary>The object the level's poops are made under.</summary>
    [Setting(Required = true)] public GameObject? poops;
    [Setting(Required = true)] public GameController? gameController;
    [Setting] public List<Template> startingPoops = new();
    public List<GameObject> spawnedPoops = new();
    public List<Poo> shootOrder = new();
    public List<GameObject> idlePoops = new();
    /// <summary>Where poops sit on the flinger, world metres.</summary>
    [Setting] public Vector2 spawnPoint;
    public int lastYellIndex;
    public int activeIndex = -1;

    private bool _spawned;
    private readonly Action<string> _onUILoaded;

    public PoopManager() { _onUILoaded = OnUILoaded; }

    private GameContext Context => GameContext.Of(World);

    protected override void Awake()
    {
        Context.Serve(this);
        if (poops == null)
        {
            Log.Warning("PoopManager: no poops object is set; one is made.");
            poops = World.CreateObject("Poops", GameObject.Scene);
        }
        if (startingPoops.Count > MaxPoops) Log.Error("Too many poops added for this level, make sure to only add max 3");
        if (startingPoops.Count == 0) Log.Warning("PoopManager: the level has no poop templates.");
        Context.Flow.UILoaded += _onUILoaded;
    }

    protected override void OnDestroy()
    {
        Context.Withdraw(this);
        Context.Flow.UILoaded -= _onUILoaded;
    }

    private void OnUILoaded(string uiSceneName)
    {
        if (uiSceneName != LevelManager.LevelUISceneName) return;
        Context.Flow.UILoaded -= _onUILoaded;
        SpawnPoops();
    }

    /// <summary>Creates the poops from <see cref="startingPoops"/>; only the first call does anything.</summary>
    public void SpawnPoops()
    {
        if (_spawned || IsDestroyed) return;
        _spawned = true;
        Context.Flow.UILoaded -= _onUILoaded;
        for (int i = 0; i < startingPoops.Count; i++)
        {
            var template = startingPoops[i];
            if (template == null)
            {
                Log.Warning("PoopManager: poop template " + i + " is empty; skipped.");
                continue;
            }
            GameObject copy;
            try { copy = World.Instantiate(template, spawnPoint, 0f, poops?.Transform); }
            catch (ContentException e)
            {
                Log.Error("PoopManager: poop template " + i + " (" + template.Name + ") cannot be made: " + e.Message);
                continue;
            }
            copy.Name = copy.Name + " " + i;
            // Later templates are drawn in front: the order index stands in for depth.
            spawnedPoops.Add(copy);
            copy.SetActive(false);
            var poo = copy.GetComponent<Poo>();
            if (poo == null)
            {
                Log.Warning("PoopManager: template " + template.Name + " has no Poo component.");
                continue;
            }
            var skeleton = copy.Transform.Find("Poop")?.GameObject ?? copy;
            Context.Animations.SetAttachment(skeleton, "Cosmetic", GetCosmetic(poo.pooType));
        }
        RaisePoopsInitialized(spawnedPoops);
    }

    public GameObject? EnablePoop(int index, bool playSelectSound)
    {
        if (index >= spawnedPoops.Count) return null;
        if (spawnedPoops.Count == 0)
        {
            RaiseActivePoopChanged(-1);
            return null;
        }
        if (index < 0) index = spawnedPoops.Count - 1;
        var poop = spawnedPoops[index];
        poop.SetActive(true);
        if (playSelectSound) Context.Audio.PlaySFX("Pop", 0.2f, 0.2f);
        RaiseActivePoopChanged(index);
        activeIndex = index;
        return poop;
    }

    public void DisableAimingPoop()
    {
        if (activeIndex >= 0 && activeIndex < spawnedPoops.Count) spawnedPoops[activeIndex].SetActive(false);
    }

    public void SelectDifferentPoop(int index)
    {
        Context.PoopQueue.RaiseCardChosen(index);
        RaisePoopCardSelected();
        if (index == activeIndex || index >= spawnedPoops.Count || index < 0) return;
        var inFlight = activeIndex >= 0 && activeIndex < spawnedPoops.Count ? spawnedPoops[activeIndex].GetComponent<Poo>() : null;
        if (inFlight != null && inFlight.hasBeenFlung)
        {
            // A nut-job still in the air: choosing another card gives up its second fling. It flies on and
            // comes to rest like any flung poop; hiding it would keep the level from ever ending.
            inFlight.flingCount = 2;
            inFlight.DisableFling();
            int removed = activeIndex;
            RemovePoopFromList();
            if (index > removed) index--;
            EnablePoop(index, true);
            return;
        }
        DisableAimingPoop();
        EnablePoop(index, true);
    }

    public void RemovePoopFromList()
    {
        if (activeIndex < 0 || activeIndex >= spawnedPoops.Count)
        {
            Log.Warning("PoopManager: no active poop to remove (index " + activeIndex + ").");
            return;
        }
        spawnedPoops.RemoveAt(activeIndex);
        RaisePoopRemoved(activeIndex);
    }

    public void MarkPoopAsIdle(GameObject poop)
    {
        if (!idlePoops.Contains(poop)) idlePoops.Add(poop);
    }

    public void RemovePoopFromIdle(GameObject poop) => idlePoops.Remove(poop);

    public void AddToShootOrder(Poo poo) => shootOrder.Add(poo);

    public int GetShootOrderIndexByType(Poo poo) => shootOrder.IndexOf(poo);

    /// <summary>The kind name of the index-th flung poop, or "" when fewer were flung.</summary>
    public string GetPooTypeByIndex(int index) =>
        index >= 0 && index < shootOrder.Count ? shootOrder[index].pooType.ToString() : "";

    /// <summary>The outfit worn by the kind, or null when it wears none.</summary>
    public string? GetCosmetic(PooType type)
    {
        var game = Context.Game;
        if (game == null) return null;
        for (int i = 0; i < game.poops.Count; i++)
        {
            if (game.poops[i].type != type) continue;
            var c = game.poops[i].cosmetic;
            return string.IsNullOrEmpty(c) || c == "None" ? null : c;
        }
        return null;
    }

    public void RevealPoops()
    {
        RaiseShowPoops();
        Context.Audio.PlaySFX("PoopCardsReveal", 0f, 0f);
    }

    public List<GameObject> GetSpawnedPoops() => spawnedPoops;

    public List<GameObject> GetIdlePoops() => idlePoops;

    // The world's listeners always hear the queue; the static events are the host world's.
    private void RaisePoopsInitialized(List<GameObject> list)
    {
        Context.PoopQueue.RaisePoopsInitialized(list);
        if (Context.IsHostWorld) poopsInitialized?.Invoke(list);
    }

    private void RaiseActivePoopChanged(int index)
    {
        Context.PoopQueue.RaiseActivePoopChanged(index);
        if (Context.IsHostWorld) activePoopChanged?.Invoke(index);
    }

    private void RaiseShowPoops()
    {
        Context.PoopQueue.RaiseShowPoops();
        if (Context.IsHostWorld) showPoops?.Invoke();
    }

    private void RaisePoopRemoved(int index)
    {
        Context.PoopQueue.RaisePoopRemoved(index);
        if (Context.IsHostWorld) poopRemoved?.Invoke(index);
    }

    private void RaisePoopCardSelected()
    {
        Context.PoopQueue.RaisePoopCardSelected();
        if (Context.IsHostWorld) onPoopCardSelect?.Invoke();
    }
}
