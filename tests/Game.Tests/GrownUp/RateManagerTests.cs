/*
 * Checks when RateManager asks for a review, by simulating several starts of the app over one
 * in-memory store. Run builds a new world, clock and manager for each start, while _store carries
 * the last try and the number of games played from one to the next. Review requests end up in
 * _reviews through a recording plugin registered with PlatformBridge, and messages end up in _log.
 * The manager instance, the bridge and the log sinks are static, so they are cleared between runs
 * and around each test.
 */
using System.Text.Json;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;
using RateSystem;

namespace PuzzleIsland.Game.Tests.GrownUp;

/// <summary>The native rate prompt's rules over runs that share one settings store.</summary>
public class RateManagerTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly MemoryKeyValueStore _store = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Also steers the plugin: while its first entry is "throw", a review request throws and is not
    /// recorded.
    /// </summary>
    private readonly List<string> _reviews = new();

    public RateManagerTests()
    {
        GameHost.ResetStatics();
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // Log is static, so a sink left in place would go on collecting lines from later tests.
        Log.RemoveSink(_log);
        GameHost.ResetStatics();
    }

    /// <summary>One start of the app: a fresh world on the shared store, with a plugin that records each review request.</summary>
    private RateManager Run(DateTime now, Action<NativeRatePopupRemoteConfigData>? rules = null, bool plugin = true)
    {
        // The manager of the previous run has to be dropped first, so that this run reads its
        // state from the store as a real restart would.
        RateManager.ForgetInstance();
        PlatformBridge.Clear();
        DesktopPlatform.Register();
        if (plugin)
        {
            // Comes after the desktop registration, so that the recording class is the one found
            // under this name.
            PlatformBridge.Register(AndroidPluginController.PluginClassName, () => new RecordingPluginClass(_reviews));
        }
        else
        {
            // The desktop registration provides a class under this name too, so a run without a
            // plugin has to remove it.
            PlatformBridge.Unregister(AndroidPluginController.PluginClassName);
        }

        var host = new HeadlessHost(store: _store);
        var clock = host.clock;
        // Moves the new host's clock by the difference, so the run starts exactly at the requested
        // time whatever time the clock began with.
        clock.Advance((now - clock.UtcNow).TotalSeconds);
        var go = new GameObject(host.world, "Rate");
        // The component is added while the object is inactive, so the rules can change the
        // configuration before SetActive(true) starts the manager.
        go.SetActive(false);
        var manager = go.AddComponent<RateManager>();
        rules?.Invoke(manager._nativeRatePopupRemoteConfigData);
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Writes the same JSON record that the manager keeps, as if an earlier run had tried at that
    /// time.
    /// </summary>
    private void StoreLastTry(DateTime when) =>
        _store.SetString(RateManager.PREFS_KEY, JsonSerializer.Serialize(new NativeRatePopupServiceData { LastTryShowTime = when }));

    [Fact]
    public void A_fresh_install_asks_on_the_first_close_of_the_settings_and_at_most_once_per_run()
    {
        var manager = Run(Start);
        Assert.Equal(1, manager.GetGamesPlayed());
        manager.TryRate();
        // The second try falls in the same run and is refused, which produces the
        // "CanShowAutoRatePopup -> false" line checked below.
        manager.TryRate();
        Assert.Single(_reviews);
        Assert.True(manager.OfferedToRateInThisSession);
        Assert.Equal(Start, manager.LastTryShowTime);
        Assert.Contains(_log.Lines, l => l.Message == "CanShowAutoRatePopup -> false");

        // The record is kept: the next run right after is inside the window.
        Run(Start.AddMinutes(5)).TryRate();
        Assert.Single(_reviews);
    }

    [Fact]
    public void With_the_system_switched_off_a_try_only_logs()
    {
        var manager = Run(Start, r => r.EnableAutoRateSystem = false);
        manager.TryRate();
        Assert.Empty(_reviews);
        // A switched-off try leaves no record, so it does not start a waiting window either.
        Assert.False(_store.HasKey(RateManager.PREFS_KEY));
        Assert.Contains(_log.Lines, l => l.Message == "Try App Rate");
    }

    [Fact]
    public void With_three_games_needed_the_first_two_runs_never_ask_and_the_third_does()
    {
        for (var run = 1; run <= 3; run++)
        {
            var manager = Run(Start.AddDays(run), r => r.ShowAutoRatePopupAfterXGames = 3);
            Assert.Equal(run, manager.GetGamesPlayed());
            manager.TryRate();
            // The counter lives in the store and grows by one per run: runs 1 and 2 stay below the
            // 3 games needed and run 3 reaches them.
            Assert.Equal(run < 3 ? 0 : 1, _reviews.Count);
        }
    }

    /// <summary>
    /// The window is one day, 1440 minutes: 1439 still blocks and 1441 no longer does. A record 30
    /// minutes in the future, as after a clock set back, also blocks.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(1439, false)]
    [InlineData(1441, true)]
    [InlineData(25 * 60, true)]
    [InlineData(-30, false)]
    public void A_try_blocks_further_tries_for_the_window_and_then_allows_them(int minutesAgo, bool asks)
    {
        StoreLastTry(Start.AddMinutes(-minutesAgo));
        var manager = Run(Start);
        manager.TryRate();
        Assert.Equal(asks ? 1 : 0, _reviews.Count);
        // An allowed try replaces the stored time with the present one; a refused try leaves it
        // alone, so repeated tries do not extend the window.
        Assert.Equal(asks ? Start : Start.AddMinutes(-minutesAgo), manager.LastTryShowTime);
    }

    /// <summary>
    /// The rows are text that is not JSON, a number where a date belongs, an array in place of an
    /// object, and a date so late that adding a day would overflow DateTime.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"LastTryShowTime\":12}")]
    [InlineData("[]")]
    [InlineData("{\"LastTryShowTime\":\"9999-12-31T23:59:59Z\"}")]
    public void An_unreadable_or_absurd_record_never_stops_the_game(string stored)
    {
        _store.SetString(RateManager.PREFS_KEY, stored);
        var manager = Run(Start);
        manager.TryRate();
        // Reaching this line without an exception is the point; whether such a record blocks the
        // request is left open.
        Assert.InRange(_reviews.Count, 0, 1);
    }

    [Fact]
    public void Without_a_plugin_the_request_is_logged_and_not_made_but_the_run_still_counts_as_offered()
    {
        var manager = Run(Start, plugin: false);
        Assert.Contains(_log.Lines, l => l.Message == "KivoPluginController class not found.");
        manager.TryRate();
        Assert.True(manager.OfferedToRateInThisSession);
        // The time of the try is stored although no request went out, so the next runs wait out
        // the window as well.
        Assert.Equal(Start, manager.LastTryShowTime);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message == "KivoPluginInstance is null");
    }

    [Fact]
    public void A_failing_review_call_is_logged_and_the_desktop_plugin_says_it_has_no_dialog()
    {
        _reviews.Add("throw");
        var manager = Run(Start);
        manager.TryRate();
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Unable to request in app review, error: ", StringComparison.Ordinal));

        // The second half uses only the desktop registrations and a new empty store, so the try
        // recorded above cannot block this one.
        _reviews.Clear();
        RateManager.ForgetInstance();
        PlatformBridge.Clear();
        DesktopPlatform.Register();
        var host = new HeadlessHost(store: new MemoryKeyValueStore());
        new GameObject(host.world, "Rate").AddComponent<RateManager>().TryRate();
        Assert.Contains(_log.Lines, l => l.Message.Contains("the desktop has no rating dialog", StringComparison.Ordinal));
    }

    /// <summary>A plugin that records review requests, or throws on them while the list starts with "throw".</summary>
    private sealed class RecordingPluginClass : IPlatformClass, IPlatformObject
    {
        /// <summary>
        /// This is the test's own list, so entries added on either side are seen by both.
        /// </summary>
        private readonly List<string> _reviews;

        public RecordingPluginClass(List<string> reviews) => _reviews = reviews;

        /// <summary>
        /// One object plays both the class and its instance, so GetInstance returns the object
        /// itself.
        /// </summary>
        public object? CallStatic(string method, params object?[] args) => method == "GetInstance" ? this : null;

        public object? GetStatic(string field) => null;

        public object? Call(string method, params object?[] args)
        {
            if (method == "RequestInAppReview")
            {
                if (_reviews.Count > 0 && _reviews[0] == "throw")
                {
                    throw new InvalidOperationException("review flow unavailable");
                }

                Assert.NotNull(args[0]);
                Assert.NotNull(args[1]);
                // Recorded only after both arguments were found to be non-null, so an entry stands
                // for a complete request.
                _reviews.Add(method);
            }

            return null;
        }
    }
}
