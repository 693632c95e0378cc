/*
 * Plays the poop queue through levels 7 and 1 of a harness, and through a PoopManager placed alone
 * in a scene, to check order, selection, idle tracking and the events raised. xUnit makes a new
 * instance of the class for each test, so each has its own harness, disposed afterwards. Listeners
 * go on the harness's PoopQueue service and come off again in a finally block, even when an
 * assertion throws. Poops are numbered by template, and the highest remaining index is the active
 * one until a card is chosen.
 */
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Core;

public sealed class PoopQueueTests : IDisposable
{
    // Level 7 queues Mr Brown, a slipper and Mr Brown.
    private readonly GameHarness _h = Powers.PowerLevels.Harness();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The press and the release need different pointer positions: the pointer moves 2 units left
    /// and a frame runs there before the drag ends. The second frame lets the release take effect
    /// before the caller reads the queue.
    /// </summary>
    private void FlingActive()
    {
        _h.Pointer.PointerPosition = new Vector2(12f, 3f);
        _h.Controller.OnDragStart();
        _h.Pointer.PointerPosition = new Vector2(10f, 3f);
        _h.World.Frame(GameHarness.FrameSeconds);
        _h.Controller.OnDragEnd();
        _h.World.Frame(GameHarness.FrameSeconds);
    }

    [Fact]
    public void The_last_template_goes_first_then_the_new_last_after_each_fling()
    {
        var changes = new List<int>();
        Action<int> listener = changes.Add;
        // Subscribed before the level starts, so that the first activation, index 2, is recorded
        // too.
        _h.Services.PoopQueue.ActivePoopChanged += listener;
        try
        {
            _h.StartLevel(7);
            var order = new List<string?>();
            for (int i = 0; i < 3; i++)
            {
                order.Add(_h.Controller.GetActivePoop()?.Name);
                FlingActive();
                // The flung index 2 is asked for while a poop still remains, because the answer
                // changes once the queue runs out: after the last fling the three names are
                // expected again.
                if (i == 1) Assert.Equal("", _h.Queue.GetPooTypeByIndex(2));
            }
            Assert.Equal(new[] { "mrBrown 2", "slipper 1", "mrBrown 0" }, order);
            Assert.Null(_h.Controller.GetActivePoop());
            // Three templates give 2, 1 and 0 as each becomes active, then -1 when the last fling
            // leaves nothing active.
            Assert.Equal(new[] { 2, 1, 0, -1 }, changes);
            Assert.Equal(new[] { "mrBrown", "slipper", "mrBrown" }, Enumerable.Range(0, 3).Select(_h.Queue.GetPooTypeByIndex));
            Assert.Empty(_h.Queue.spawnedPoops);
        }
        finally { _h.Services.PoopQueue.ActivePoopChanged -= listener; }
    }

    /// <summary>
    /// Each row gives the card and the index active after it. Index 2 is active at the start, 3
    /// lies past the three poops, and only 0 causes a switch.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(0, 0)]
    public void Selecting_a_card_switches_only_to_another_remaining_poop(int card, int active)
    {
        int selects = 0;
        Action onSelect = () => selects++;
        _h.Services.PoopQueue.PoopCardSelected += onSelect;
        try
        {
            _h.StartLevel(7);
            _h.Controller.OnSelectCard(card);
            // The event is expected once in each row, so it reports the selection and not that the
            // active poop changed.
            Assert.Equal(1, selects);
            Assert.Equal(active, _h.Queue.activeIndex);
            Assert.Equal(_h.Queue.spawnedPoops[active].Name, _h.Controller.GetActivePoop()!.Name);
            Assert.Equal(new[] { active }, Enumerable.Range(0, 3).Where(i => _h.Queue.spawnedPoops[i].ActiveSelf));
        }
        finally { _h.Services.PoopQueue.PoopCardSelected -= onSelect; }
    }

    [Fact]
    public void Card_keys_are_ignored_while_aiming()
    {
        _h.StartLevel(7);
        _h.Pointer.PointerPosition = new Vector2(12f, 3f);
        _h.Controller.OnDragStart();
        // Outside a drag, card 0 would switch the queue to index 0; here the drag is still open,
        // so index 2 must stay.
        _h.Controller.OnSelectCard(0);
        Assert.Equal(2, _h.Queue.activeIndex);
    }

    [Fact]
    public void A_poop_at_rest_twice_is_listed_once_and_leaves_the_list_when_it_moves()
    {
        _h.StartLevel(1);
        var go = _h.Queue.spawnedPoops[0];
        _h.Queue.MarkPoopAsIdle(go);
        _h.Queue.MarkPoopAsIdle(go);
        Assert.Single(_h.Queue.idlePoops);
        _h.Queue.RemovePoopFromIdle(go);
        _h.Queue.RemovePoopFromIdle(go);
        Assert.Empty(_h.Queue.idlePoops);
    }

    [Fact]
    public void Four_templates_log_the_error_and_still_spawn_four()
    {
        using var log = new LogCapture(LogLevel.Error);
        var scene = _h.World.GetOrCreateScene("Crowded");
        var pm = new PoopManager { startingPoops = Enumerable.Repeat(new Template("poops/mrBrown"), 4).ToList(), spawnPoint = new Vector2(2, 6) };
        _h.World.CreateObject("PoopManager", scene).AddComponent(pm);
        pm.SpawnPoops();
        // The repeated call must add nothing and log nothing: one message and four poops are
        // expected after both.
        pm.SpawnPoops();
        Assert.Equal(new[] { "Too many poops added for this level, make sure to only add max 3" }, log.Messages);
        Assert.Equal(4, pm.spawnedPoops.Count);
        Assert.All(pm.spawnedPoops, p => Assert.False(p.ActiveSelf));
        Assert.Equal("mrBrown 3", pm.spawnedPoops[3].Name);
    }

    [Fact]
    public void An_empty_queue_reports_no_active_poop()
    {
        var scene = _h.World.GetOrCreateScene("Empty");
        var pm = new PoopManager();
        _h.World.CreateObject("PoopManager", scene).AddComponent(pm);
        pm.SpawnPoops();
        // Starts as null so that an event never raised can be told from one raised with -1.
        int? raised = null;
        Action<int> listener = i => raised = i;
        _h.Services.PoopQueue.ActivePoopChanged += listener;
        try
        {
            Assert.Null(pm.EnablePoop(-1, true));
            Assert.Equal(-1, raised);
            Assert.Equal("", pm.GetPooTypeByIndex(0));
        }
        finally { _h.Services.PoopQueue.ActivePoopChanged -= listener; }
    }
}
