/*
 * Checks the small scene animations: decorations spread to the screen width, pulsing and swaying
 * items, end-of-animation callbacks and random animation offsets, plus how install data is stored.
 * Each test builds bare GameObjects in its own ShellHost, advances time by hand and compares
 * transforms or recorded calls. Most expected numbers are sampled at a chosen moment of a cycle,
 * so changing a duration or amplitude in the components means changing the waits here as well.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Shell;

public class DecorationAnimationTests
{
    // At 16:9 the right edge of the view lies at half-height × 16 / 9.
    [Theory]
    [InlineData(7.2f, 2.5f, 1.25f)]
    [InlineData(5.76f, 2f, 1f)]
    public void Decorations_spread_and_stretchers_widen_with_the_screens_right_edge(float orthographicSize, float x, float scaleX)
    {
        // Size 7.2 gives a right edge of 7.2 × 16 / 9 = 12.8 and size 5.76 gives 10.24. The second
        // row leaves everything as drawn, so 10.24 is the reference width, and 12.8 / 10.24 = 1.25
        // turns x = 2 into 2.5.
        using var shell = new ShellHost(1280, 720, orthographicSize: orthographicSize);
        var decoration = new GameObject("Cloud");
        decoration.transform.localPosition = new Vector3(2, 3, 4);
        var stretcher = new GameObject("Grass");
        stretcher.transform.localScale = new Vector3(1, 2, 3);
        var go = new GameObject("Decorations");
        var streacher = go.AddComponent<DecorationsStreacher>();
        streacher.arrayDecorations.Add(decoration.transform);
        streacher.arrayDecorationStreachers.Add(stretcher.transform);

        shell.Step(1 / 60f);
        shell.Step(1 / 60f);

        Assert.Equal(new Vector3(x, 3, 4), decoration.transform.localPosition, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(scaleX, 2, 3), stretcher.transform.localScale, new Vector3Comparer(1e-4f));

        // A window twice as wide spreads them twice as far from the layout as drawn, not from the last spread.
        for (var round = 0; round < 2; round++)
        {
            // Doubling the width alone doubles the right edge, for the first row from 12.8 to 25.6
            // and the factor from 1.25 to 2.5. The second round would expose a factor applied on
            // top of an already spread position.
            shell.Host.world.Screen.width = 2560;
            shell.Step(1 / 60f);
            Assert.Equal(new Vector3(2 * x, 3, 4), decoration.transform.localPosition, new Vector3Comparer(1e-4f));
            Assert.Equal(new Vector3(2 * scaleX, 2, 3), stretcher.transform.localScale, new Vector3Comparer(1e-4f));
            shell.Host.world.Screen.width = 1280;
            shell.Step(1 / 60f);
            Assert.Equal(new Vector3(x, 3, 4), decoration.transform.localPosition, new Vector3Comparer(1e-4f));
        }
    }

    [Fact]
    public void ItemBeat_hidden_mid_pulse_is_back_at_scale_one_and_pulses_again_from_there()
    {
        using var shell = new ShellHost();
        var go = new GameObject("Star");
        go.AddComponent<ItemBeat>();
        // A pulse rises from 1 to 1.1 in 0.3 s and falls back in another 0.3 s, so 0.15 s lands on
        // the way up, clear of both ends.
        shell.Advance(0.15);
        var midPulse = go.transform.localScale.X;
        Assert.InRange(midPulse, 1.01f, 1.09f);

        go.SetActive(false);
        // Read without stepping a frame: the reset has to happen in the deactivation itself.
        Assert.Equal(Vector3.One, go.transform.localScale);
        shell.Advance(1);
        Assert.Equal(Vector3.One, go.transform.localScale);

        go.SetActive(true);
        shell.Advance(0.15);
        // The same scale after the same wait proves that the pulse restarts from its beginning and
        // does not resume where it was hidden.
        Assert.Equal(midPulse, go.transform.localScale.X, 3);
        shell.Advance(0.15);
        Assert.Equal(1.1f, go.transform.localScale.X, 2);
        shell.Advance(0.3);
        Assert.Equal(1f, go.transform.localScale.X, 2);
        // One live tween means that hiding ended the old pulse. A leftover would fight the new one
        // over the same scale.
        Assert.Equal(1, shell.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// The sway has an amplitude of 0.2 and runs along one axis only: y by default, x when
    /// horizontal is set.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.2f)]
    [InlineData(true, 0.2f, 0f)]
    public void ItemSwing_sways_along_a_sine_around_where_it_was_created(bool horizontal, float dx, float dy)
    {
        using var shell = new ShellHost();
        var go = new GameObject("Logo");
        go.transform.position = new Vector3(1, 2, 5);
        go.SetActive(false);
        var swing = go.AddComponent<ItemSwing>();
        swing.horizontal = horizontal;
        go.SetActive(true);

        // sin(time) peaks at π/2 s; the position written lags one frame behind the time.
        var frames = (int)Math.Round(MathF.PI / 2 * 60) + 1;
        for (var i = 0; i < frames; i++)
        {
            shell.Step(1 / 60f);
        }

        Assert.Equal(1 + dx, go.transform.position.X, 3);
        Assert.Equal(2 + dy, go.transform.position.Y, 3);
        // The object was created at z = 5, yet the sway writes its position with z = 0.
        Assert.Equal(0, go.transform.position.Z);

        swing.active = false;
        shell.Advance(1);
        Assert.Equal(1 + dx, go.transform.position.X, 3);
    }

    [Fact]
    public void ItemSwing_sways_within_its_parent_so_it_leaves_with_a_sliding_island()
    {
        using var shell = new ShellHost();
        var island = new GameObject("Island");
        var grass = new GameObject("Grass");
        grass.transform.SetParent(island.transform, false);
        grass.transform.localPosition = new Vector3(3, 1, 0);
        grass.SetActive(false);
        grass.AddComponent<ItemSwing>().horizontal = true;
        grass.SetActive(true);

        shell.Advance(0.5f);
        // The island moves halfway through the sway. An item that remembered a world position
        // would stay near x = 3; one that sways in local space ends up around -21.
        island.transform.position = new Vector3(-24, 0, 0);
        shell.Advance(0.5f);

        // Still within the sway of its place on the island, 24 units further left.
        Assert.InRange(grass.transform.position.X, -24 + 3 - 0.2f, -24 + 3 + 0.2f);
        Assert.Equal(1, grass.transform.position.Y, 3);
    }

    [Fact]
    public void AnimationEndCallBack_plays_its_effect_and_tells_the_listeners_present_at_the_end()
    {
        using var shell = new ShellHost();
        shell.AddSounds(ShellHost.Clips(("fx_whoosh", 1)));
        var go = new GameObject("Clip");
        var callback = go.AddComponent<AnimationEndCallBack>();
        // Ending with no listener registered must pass quietly.
        callback.EndAnimation();

        var heard = new List<string>();
        callback.SetEndCalback(() => heard.Add("first"));
        callback.SetEndCalback(() =>
        {
            heard.Add("second");
            // Registers a listener while the listeners are being called. It must neither disturb
            // that round nor be called in it, so "late" stays out of the heard list.
            callback.SetEndCalback(() => heard.Add("late"));
        });
        callback.Trigger_Animation_PlayEffect("fx_whoosh");
        callback.EndAnimation();

        Assert.Equal(new[] { "first", "second" }, heard);
        Assert.Equal(new[] { "fx_whoosh" }, shell.Host.audio.PlayedNames());
    }

    [Fact]
    public void AnimationOffsets_without_an_animator_does_nothing()
    {
        using var shell = new ShellHost();
        var go = new GameObject("Fish");
        // One parameter entry is present, so there would be something to apply. The unchanged draw
        // count shows that the component stops before asking for a random number.
        go.AddComponent<AnimationOffsets>().arrayParameters.Add(new AnimationOffsets.AnimationParameters());
        var draws = Rand.DrawCount;

        shell.Step(1 / 60f);

        Assert.Equal(draws, Rand.DrawCount);
    }

    [Fact]
    public void InstallSave_remembers_the_test_and_the_place_under_the_app_id()
    {
        using var shell = new ShellHost();

        ManagerAnalyticsCustom.InstallSave("com.kivo.trucks", "t12", "b");
        ManagerAnalyticsCustom.InstallSave("com.kivo.farm", "", "p");

        // Test and place are joined with a bar and stored with the app id as key, so the two apps
        // keep separate entries.
        Assert.Equal("t12|b", shell.Host.store.GetString("com.kivo.trucks"));
        Assert.Equal("|p", shell.Host.store.GetString("com.kivo.farm"));
        Assert.Null(ManagerAnalytics.CreateDynamicLink("https://example.test/x", "https://l.example.test", "1", "com.kivo"));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, since two
        /// close vectors could hash differently. A constant keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
