/*
 * Exercises DesktopEntries and ReminderSchedule against a temporary folder, and WebAddress on
 * plain strings. The constructor swaps the static ProcessRunner.Start for a recorder that notes
 * program and arguments and reports success, so a launch is asserted through _started and no
 * process runs. Dispose puts the earlier delegate back and deletes the folder. xUnit builds a new
 * instance for each test case, so folder and list are not shared between cases.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Platform;

/// <summary>The desktop's stand-ins: installed programs from desktop entries, started without a shell; the reminder schedule on disk.</summary>
public sealed class DesktopStandInTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pi-entries-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate that was in
    /// place before the recorder replaced it.
    /// </summary>
    private readonly Func<string, IReadOnlyList<string>, bool> _start = ProcessRunner.Start;
    private readonly List<(string Program, IReadOnlyList<string> Args)> _started = new();

    public DesktopStandInTests()
    {
        Directory.CreateDirectory(_folder);
        ProcessRunner.Start = (program, args) =>
        {
            _started.Add((program, args));
            return true;
        };
    }

    public void Dispose()
    {
        // The delegate is static and outlives this instance; without this line later launches in
        // the same process would still end in this test's list.
        ProcessRunner.Start = _start;
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The false rows are a hidden entry, a link without an Exec line, and an application without
    /// an Exec line.
    /// </summary>
    [Theory]
    [InlineData("Type=Application\nExec=game", true)]
    [InlineData("Type=Application\nExec=game\nHidden=true", false)]
    [InlineData("Type=Link\nURL=https://example.org", false)]
    [InlineData("Type=Application", false)]
    public void An_app_counts_as_installed_when_an_application_entry_names_it(string body, bool installed)
    {
        File.WriteAllText(Path.Combine(_folder, "com.maker.game.desktop"), "[Desktop Entry]\n" + body + "\n");
        Assert.Equal(installed, new DesktopEntries(new[] { _folder }).IsInstalled("com.maker.game"));
    }

    [Theory]
    [InlineData("../com.maker.game")]
    [InlineData("/etc/passwd")]
    [InlineData("com.maker.game/../x")]
    [InlineData("")]
    [InlineData("a b")]
    public void An_identifier_that_is_no_plain_name_finds_nothing(string id)
    {
        File.WriteAllText(Path.Combine(_folder, "com.maker.game.desktop"), "[Desktop Entry]\nType=Application\nExec=game\n");
        // The entry sits one level above the folder searched, so if the identifier were joined to
        // the path unchecked, the first row, ../com.maker.game, would name exactly that file.
        var entries = new DesktopEntries(new[] { Path.Combine(_folder, "sub") });
        Assert.False(entries.IsInstalled(id));
        Assert.False(entries.Launch(id));
        Assert.Empty(_started);
    }

    /// <summary>
    /// Field codes such as %U and %f vanish, %% becomes a single %, and a quoted part stays one
    /// word with its backslash escapes resolved. So "/opt/my game/run" -f %f gives two words. Shell
    /// characters such as ; and $( are ordinary text.
    /// </summary>
    [Theory]
    [InlineData("game", new[] { "game" })]
    [InlineData("game --kid %U", new[] { "game", "--kid" })]
    [InlineData("\"/opt/my game/run\" -f %f", new[] { "/opt/my game/run", "-f" })]
    [InlineData("game \"say \\\"hi\\\" \\$HOME\" 100%%", new[] { "game", "say \"hi\" $HOME", "100%" })]
    [InlineData("game; rm -rf ~ `x` $(y)", new[] { "game;", "rm", "-rf", "~", "`x`", "$(y)" })]
    public void The_Exec_line_splits_into_a_program_and_its_words(string exec, string[] words) =>
        Assert.Equal(words, DesktopEntries.SplitExec(exec));

    [Fact]
    public void Broken_quoting_is_refused_and_launching_runs_the_entry_as_words_without_a_shell()
    {
        // An unclosed quote gives null, not a guess at the words.
        Assert.Null(DesktopEntries.SplitExec("game \"open"));
        // The only Exec here belongs to the [Desktop Action x] group. The text appended next opens
        // [Desktop Entry] again with the real command, so starting game and not other shows that
        // an action's keys are not taken for the entry's own.
        File.WriteAllText(Path.Combine(_folder, "com.maker.game.desktop"), "[Desktop Entry]\nName=Game\n[Desktop Action x]\nExec=other\n");
        File.AppendAllText(Path.Combine(_folder, "com.maker.game.desktop"), "[Desktop Entry]\nType=Application\nExec=game --start %u && reboot\n");
        Assert.True(new DesktopEntries(new[] { _folder }).Launch("com.maker.game"));
        var (program, args) = Assert.Single(_started);
        Assert.Equal("game", program);
        // The %u is dropped, while && and reboot arrive as plain arguments because no shell
        // interprets them.
        Assert.Equal(new[] { "--start", "&&", "reboot" }, args);
    }

    [Fact]
    public void The_schedule_survives_a_restart_drops_what_fell_due_while_closed_and_hands_out_what_is_due()
    {
        var path = Path.Combine(_folder, "reminders.json");
        var now = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var schedule = new ReminderSchedule(path);
        // The later reminder is added first, so the order read back below follows the due time and
        // not the order of adding.
        schedule.Add(new Reminder(now.AddHours(94), "T", "later", "p", "i"));
        schedule.Add(new Reminder(now.AddHours(22), "T", "sooner", "p", "i"));

        var again = new ReminderSchedule(path);
        Assert.Equal(new[] { "sooner", "later" }, again.pending.Select(r => r.body));
        Assert.Empty(again.TakeDue(now));
        // At 23 hours only the reminder due at 22 hours is handed out; the one due at 94 hours
        // stays.
        Assert.Equal("sooner", Assert.Single(again.TakeDue(now.AddHours(23))).body);

        var afterAWeek = new ReminderSchedule(path);
        // Seven days are 168 hours, past the remaining reminder's 94, so it is dropped without
        // being handed out. The next new instance shows that the drop also reached the disk.
        afterAWeek.DropOverdue(now.AddDays(7));
        Assert.Empty(afterAWeek.pending);
        Assert.Empty(new ReminderSchedule(path).pending);

        File.WriteAllText(path, "{ not json");
        // Content that is not JSON gives an empty schedule instead of an exception from the
        // constructor.
        Assert.Empty(new ReminderSchedule(path).pending);
    }

    /// <summary>
    /// Besides a wrong scheme, a user name and password before the host or a missing scheme also
    /// disqualify an address.
    /// </summary>
    [Theory]
    [InlineData("https://host/x", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("http://user:pw@host/", false)]
    [InlineData("//host/x", false)]
    public void Only_plain_web_addresses_count(string url, bool web) => Assert.Equal(web, WebAddress.IsWeb(url));

    [Fact]
    public void An_address_is_on_a_server_only_with_the_same_scheme_host_and_port()
    {
        // The path plays no part in the match. The refusals below differ in the port, then the
        // scheme, then the host.
        Assert.True(WebAddress.IsOnServer("http://127.0.0.1:5080/static/a.zip", "http://127.0.0.1:5080/"));
        Assert.False(WebAddress.IsOnServer("http://127.0.0.1:5081/static/a.zip", "http://127.0.0.1:5080/"));
        Assert.False(WebAddress.IsOnServer("https://127.0.0.1:5080/static/a.zip", "http://127.0.0.1:5080/"));
        Assert.False(WebAddress.IsOnServer("http://evil.example/static/a.zip", "http://127.0.0.1:5080/"));
    }
}
