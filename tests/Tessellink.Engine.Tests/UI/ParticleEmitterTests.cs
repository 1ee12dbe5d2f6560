/*
 * Tests the particle emitter by stepping a UiScene's frame clock and inspecting the draw list. The
 * usual path is to create an emitter, step once, call Burst, step a known number of frames and
 * then count or measure the draw items whose source is that emitter. Frames are a sixtieth of a
 * second, so a lifetime of 0.5 means 30 steps. Values that the emitter would pick at random are
 * pinned wherever a test needs exact numbers.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

[Collection("engine")]
public class ParticleEmitterTests
{
    /// <summary>
    /// Equal minimum and maximum lifetimes make the particles of a burst end on the same frame,
    /// which the exact counts below depend on.
    /// </summary>
    private static ParticleEmitter Emitter(UiScene s, SceneObject parent, float life = 0.5f)
    {
        var e = UiScene.AddWidget<ParticleEmitter>("fx", parent, 0, 0);
        e.AtlasName = "fx";
        e.SpriteName = "spark";
        e.LifetimeMin = e.LifetimeMax = life;
        return e;
    }

    /// <summary>
    /// Builds a new draw list at each call, so the result shows the particles as of the last step.
    /// </summary>
    private static List<DrawItem> Particles(UiScene s, ParticleEmitter e) =>
        s.Root.BuildDrawList().Items.Where(i => i.Source == e).ToList();

    /// <summary>
    /// The end is exclusive: at 29 frames a half-second particle is still drawn, at 30 it is gone.
    /// </summary>
    [Theory]
    // lifetime, frames stepped after the burst, particles still drawn
    [InlineData(0.5f, 0, 6)]
    [InlineData(0.5f, 29, 6)]
    [InlineData(0.5f, 30, 0)]
    [InlineData(1f, 59, 6)]
    [InlineData(1f, 60, 0)]
    public void ABurstLastsItsLifetimeOnTheDrivenClock(float life, int frames, int drawn)
    {
        using var s = new UiScene();
        var e = Emitter(s, s.RootObject, life);
        s.Host.Step();
        e.Burst(6);
        // Only these steps age the particles; the one before the burst does not count towards
        // their life, and zero steps leaves them at age 0.
        s.Host.Step(frames);
        Assert.Equal(drawn, Particles(s, e).Count);
        Assert.Equal(drawn, e.AliveCount);
        Assert.Equal(drawn > 0, e.IsPlaying);
    }

    [Fact]
    public void AnOlderBurstEndsAndTheYoungerOneGoesOnWhole()
    {
        using var s = new UiScene();
        var e = Emitter(s, s.RootObject, life: 0.5f);
        s.Host.Step();
        e.Burst(3, new UiColor(1, 0, 0));
        s.Host.Step(10);
        e.Burst(2, new UiColor(0, 0, 1));
        e.Burst(1, new UiColor(0, 1, 0));
        s.Host.Step(25);

        // The first burst is 35 frames old, past its 30; the later ones are 25 frames old.
        Assert.Equal(3, e.AliveCount);
        var colours = Particles(s, e).Select(i => (i.Color.R, i.Color.G, i.Color.B)).ToList();
        // Particles are drawn in the order they were emitted, each in the colour of its own burst,
        // so the blue pair precedes the green one even after the red ones ahead of them have gone.
        Assert.Equal([(0f, 0f, 1f), (0f, 0f, 1f), (0f, 1f, 0f)], colours);
        // Five more frames bring the younger bursts to 30, their full lifetime.
        s.Host.Step(5);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void AParticleFliesFallsFadesAndShrinksOverItsLife()
    {
        using var s = new UiScene();
        var e = Emitter(s, s.RootObject, life: 1f);
        // Equal speeds, no spread and no spin leave nothing to chance, and direction 0 is along
        // +x, so the path can be worked out by hand.
        e.SpeedMin = e.SpeedMax = 100;
        e.Direction = 0;
        e.Spread = 0;
        e.Gravity = new Vector2(0, -200);
        e.SpinMax = 0;
        e.ParticleSize = 20;
        e.StartScale = 1;
        e.EndScale = 0;
        e.StartAlpha = 1;
        e.EndAlpha = 0;
        e.Color = new UiColor(1, 1, 1, 0.8f);
        // The emitter stands away from the origin so that the checks below also cover its position
        // being added to the flight.
        e.Owner.LocalPosition = new Vector3(10, 20, 0);
        s.Host.Step();
        e.Burst(1, new UiColor(1, 0, 0));
        s.Host.Step(30);

        var p = Assert.Single(Particles(s, e));
        var b = p.Bounds;
        // Half a second: 50 along +x, 0.5 * 200 * 0.25 = 25 down, half the size, half the alpha.
        Assert.Equal(10 + 50, (b.XMin + b.XMax) / 2, 2);
        Assert.Equal(20 - 25, (b.YMin + b.YMax) / 2, 2);
        // The distance between two corners gives the side length whatever the rotation, unlike the
        // width of the bounds.
        Assert.Equal(10, Vector2.Distance(p.TopLeft, p.TopRight), 2);
        // The alphas multiply: 0.8 from the emitter times 0.5 for being halfway from 1 to 0 gives
        // 0.4.
        Assert.Equal(new UiColor(1, 0, 0, 0.4f).A, p.Color.A, 3);
        Assert.Equal((1f, 0f, 0f), (p.Color.R, p.Color.G, p.Color.B));
        Assert.Equal(("fx", "spark"), (p.Atlas, p.SpriteName));
    }

    [Fact]
    public void TheSameSeedMakesTheSameBurstsAndAnotherSeedOthers()
    {
        // Each run uses a fresh scene, so equal results can only come from the seed and not from a
        // shared random state.
        List<Vector2> Run(int seed)
        {
            using var s = new UiScene();
            var e = Emitter(s, s.RootObject);
            e.Seed = seed;
            // Spreads the starting points over an area, giving the seed something visible to
            // decide.
            e.EmitArea = new Vector2(80, 80);
            s.Host.Step();
            e.Burst();
            s.Host.Step(10);
            return Particles(s, e).Select(i => i.TopLeft).ToList();
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    /// <summary>
    /// Sixty frames are twice the particle's life. With the time scale at 0 a scaled particle does
    /// not age and remains, while one that ignores the scale runs out.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ScaledParticlesStopWithTheClockUnscaledOnesGoOn(bool ignoreTimeScale, int drawn)
    {
        using var s = new UiScene();
        var e = Emitter(s, s.RootObject);
        e.IgnoreTimeScale = ignoreTimeScale;
        s.Host.Step();
        e.Burst(1);
        s.World.Time.TimeScale = 0;
        s.Host.Step(60);
        Assert.Equal(drawn, Particles(s, e).Count);
    }

    [Fact]
    public void ParticlesDrawInTheEmittersSlotWithItsPanelsClipAndAlpha()
    {
        using var s = new UiScene();
        // The panel is given a size to clip to and an alpha of its own, both of which the
        // particles must take over.
        var panel = UiScene.AddPanel("board", s.RootObject, 3, new Vector2(200, 200));
        panel.Alpha = 0.5f;
        var below = UiScene.AddWidget<Sprite>("cell", panel.Owner, 80, 80, depth: 1);
        var e = Emitter(s, panel.Owner);
        e.Depth = 2;
        // Without fading, the 0.5 checked below is the panel's alpha alone.
        e.StartAlpha = e.EndAlpha = 1;
        var above = UiScene.AddWidget<Sprite>("piece", panel.Owner, 80, 80, depth: 3);
        s.Host.Step();
        e.Burst(2);
        s.Host.Step();

        var items = s.Root.BuildDrawList().Items.Where(i => i.PanelDepth == 3).ToList();
        // The emitter's depth of 2 puts both particles between the sprites at 1 and 3, as if they
        // were one widget.
        Assert.Equal(new Widget[] { below, e, e, above }, items.Select(i => i.Source));
        Assert.All(items.Where(i => i.Source == e), i =>
        {
            Assert.Equal(0.5f, i.Color.A, 3);
            Assert.Equal(items[0].Clip, i.Clip);
        });
        // Equal clips would prove little if both were unbounded, so this confirms that the panel
        // really clips.
        Assert.False(items[0].Clip.IsUnbounded);
    }

    [Fact]
    public void ACopyStartsWithoutTheSourcesParticles()
    {
        using var s = new UiScene();
        var e = Emitter(s, s.RootObject);
        s.Host.Step();
        e.Burst(4);
        // Settings are copied but live particles are not, and the later burst on the copy must
        // leave the source's four untouched.
        var copy = s.World.Instantiate(e.Owner, s.RootObject).GetComponent<ParticleEmitter>()!;
        Assert.Equal(0, copy.AliveCount);
        copy.Burst(1);
        Assert.Equal((4, 1), (e.AliveCount, copy.AliveCount));
    }
}
