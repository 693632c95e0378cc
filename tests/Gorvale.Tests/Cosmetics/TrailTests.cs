/*
 * Covers the piñata that changes the trail in force and the trail objects a poop carries. Most
 * piñata tests start level 2, make a poop with a chosen velocity and call OnTriggerEnter directly,
 * so the physics engine does not decide whether a hit happens. The trail in force is held by the
 * GameManager: a broken piñata sets it, and the TrailFX on a poop shows it. Points and sounds are
 * read from the level and the recorder.
 */
using Gorvale.Core;
using Gorvale.Cosmetics;
using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Cosmetics;

public sealed class TrailTests : IDisposable
{
    private readonly GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The callback runs once the level has started, when the piñata has already spawned, so it can
    /// change what a hit does but not whether the piñata hangs there.
    /// </summary>
    private TrailPinyata Pinyata(Action<TrailPinyata>? configure = null)
    {
        _h.StartLevel(2);
        var p = _h.World.Find("Pinyata")!.GetComponent<TrailPinyata>()!;
        configure?.Invoke(p);
        return p;
    }

    /// <summary>
    /// No frame runs between setting the velocity and the hit, so neither gravity nor drag changes
    /// the number the piñata reads.
    /// </summary>
    private Collider Poop(Vector2 velocity)
    {
        var poop = _h.World.Instantiate(new Template("poops/mrBrown"), new Vector2(3f, 9f));
        poop.GetComponent<Rigidbody>()!.Velocity = velocity;
        return poop.GetComponent<Collider>()!;
    }

    /// <summary>
    /// The limit is strict and is applied to the size of each axis, not to the overall speed: (11,
    /// 11) is about 15.6 long and does not break the piñata, while (11.01, 0) does.
    /// </summary>
    [Theory]
    // the poop's velocity, whether that breaks the piñata
    [InlineData(11f, 11f, false)]
    [InlineData(-11f, -11f, false)]
    [InlineData(11.01f, 0f, true)]
    [InlineData(0f, -12f, true)]
    [InlineData(-20f, 3f, true)]
    public void A_hit_faster_than_11_on_either_axis_breaks_it_and_a_slower_one_wobbles_it(float vx, float vy, bool breaks)
    {
        var p = Pinyata();
        Assert.True(p.spawned);
        float before = _h.Level.tempPoints;
        // Taken before the hit, because starting the level may already have played this sound; the
        // check below looks at the increase.
        int pops = _h.Recorder.Count("sfx Pop");
        p.OnTriggerEnter(Poop(new Vector2(vx, vy)));
        Assert.Equal(breaks, p.broken);
        Assert.Equal(breaks ? p.pointsForHitting : 0, (int)(_h.Level.tempPoints - before));
        Assert.Equal(pops + (breaks ? 2 : 0), _h.Recorder.Count("sfx Pop"));
        // Compared without a starting count, so this also requires that starting the level plays
        // no WallBounce.
        Assert.Equal(breaks ? 0 : 1, _h.Recorder.Count("sfx WallBounce"));
        if (breaks) Assert.True(p.explodeFX!.ActiveSelf);
    }

    [Fact]
    public void A_broken_pinata_pays_once_and_its_trigger_goes_off()
    {
        var p = Pinyata();
        int pops = _h.Recorder.Count("sfx Pop");
        p.OnTriggerEnter(Poop(new Vector2(20f, 0f)));
        float after = _h.Level.tempPoints;
        // Calling the handler directly bypasses the disabled collider, so the piñata's own broken
        // state must turn away both a fast and a slow hit.
        p.OnTriggerEnter(Poop(new Vector2(20f, 0f)));
        p.OnTriggerEnter(Poop(new Vector2(1f, 0f)));
        Assert.Equal(after, _h.Level.tempPoints);
        Assert.Equal(pops + 2, _h.Recorder.Count("sfx Pop"));
        Assert.False(p.GetComponent<Collider>()!.Enabled);
        // The broken piñata shrinks over time; after 0.7 seconds its scale must be exactly zero.
        _h.Step(0.7f);
        Assert.Equal(Vector2.Zero, p.pinyata!.Transform.LocalScale);
    }

    [Fact]
    public void One_power_always_gives_that_trail_and_no_powers_leave_the_trail_alone()
    {
        // A single power leaves the random pick one outcome. Magic is put in force first so that
        // the change to original can be seen.
        var p = Pinyata(t => t.powers = new List<TrailEffect> { TrailEffect.original });
        _h.Game.SetPoopTrailFX(TrailEffect.magic);
        p.OnTriggerEnter(Poop(new Vector2(20f, 0f)));
        Assert.Equal(TrailEffect.original, _h.Game.trailEffect);

        _h.Dispose();
        using var h = new GameHarness();
        h.StartLevel(2);
        var empty = h.World.Find("Pinyata")!.GetComponent<TrailPinyata>()!;
        // With nothing to give, the piñata must still break, and the magic trail set next must
        // survive the hit.
        empty.powers.Clear();
        h.Game.SetPoopTrailFX(TrailEffect.magic);
        var poop = h.World.Instantiate(new Template("poops/mrBrown"), new Vector2(3f, 9f));
        poop.GetComponent<Rigidbody>()!.Velocity = new Vector2(20f, 0f);
        empty.OnTriggerEnter(poop.GetComponent<Collider>()!);
        Assert.True(empty.broken);
        Assert.Equal(TrailEffect.magic, h.Game.trailEffect);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    public void The_spawn_chance_decides_whether_it_hangs_in_the_level(float chance, bool present)
    {
        // LoadLevel is used here instead of StartLevel because the chance must be set before the
        // frame in which the piñata decides whether to spawn.
        _h.LoadLevel(2);
        var p = _h.World.Find("Pinyata")!.GetComponent<TrailPinyata>()!;
        p.chanceOfSpawn = chance;
        _h.World.Frame(GameHarness.FrameSeconds);
        Assert.Equal(present, p.spawned);
        Assert.Equal(present, p.pinyata!.ActiveSelf);
        Assert.Equal(present, p.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void A_poop_shows_the_trail_in_force_as_soon_as_it_is_made_and_follows_a_change()
    {
        _h.Game.SetPoopTrailFX(TrailEffect.fiery);
        var poop = _h.World.Instantiate(new Template("poops/slipper"), new Vector2(3f, 9f));
        var fx = poop.GetComponentInChildren<TrailFX>()!;
        // No frame has run since the poop was made, so the trail must be chosen during
        // instantiation. The later change to magic must show without a frame too.
        Assert.True(fx.fiery!.ActiveSelf);
        Assert.False(fx.original!.ActiveSelf);
        Assert.False(fx.magic!.ActiveSelf);
        _h.Game.SetPoopTrailFX(TrailEffect.magic);
        Assert.True(fx.magic.ActiveSelf);
        Assert.False(fx.fiery.ActiveSelf);
    }

    [Fact]
    public void A_trail_flows_only_while_its_poop_flies()
    {
        var poop = _h.World.Instantiate(new Template("poops/mrBrown"), new Vector2(3f, 9f));
        var body = poop.GetComponent<Rigidbody>()!;
        var particles = poop.GetComponentInChildren<TrailFX>()!.original!.GetComponent<Engine.Effects.ParticleSystem>()!;
        body.Velocity = Vector2.Zero;
        // Without this, gravity would give the resting poop some speed during the frame and blur
        // the difference between rest and flight.
        body.gravityScale = 0f;
        _h.World.Frame(GameHarness.FrameSeconds);
        Assert.False(particles.IsPlaying);
        body.Velocity = new Vector2(12f, 3f);
        _h.World.Frame(GameHarness.FrameSeconds);
        Assert.True(particles.IsPlaying);
    }
}
