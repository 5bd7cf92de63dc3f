/*
 * Runs two games in turn on one settings.json in a temporary folder to check that the music and
 * effects switches last. The first game reaches the settings through the corner button and the
 * gate and switches both off, and a separate store reads the file while that game is still
 * running. The second game then starts from the file and must come up silent, with both toggles
 * off.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.GrownUp;

/// <summary>The settings' switches reach the settings file at once and hold across a restart on the same data folder.</summary>
public class SoundSwitchPersistenceTests : IDisposable
{
    /// <summary>
    /// Each test gets a folder of its own, removed with its contents in Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pi-grownup").FullName;

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void Switching_music_and_effects_off_is_on_disk_at_once_and_stays_off_after_a_restart()
    {
        using (var g = new GrownUpGame(store: new FileKeyValueStore(SettingsFile, new ManualClock())))
        {
            g.TapCorner("button_settings");
            g.Host.Advance(0.3);
            g.PassGate();
            var settings = PopUp_Settings.Instance!;
            Assert.True(settings.gameObject.activeSelf);
            g.TapUi(Button(settings, "Button_Music").transform.position);
            g.TapUi(Button(settings, "Button_Effects").transform.position);

            // The game is killed here: whatever a fresh reader finds on disk is what survives.
            var onDisk = new FileKeyValueStore(SettingsFile, new ManualClock());
            // The fallback is 1, so a 0 shows that the value was really read from the file.
            Assert.Equal(0, onDisk.GetInt(ManagerSounds.KeySoundOnBackgrounds, 1));
            Assert.Equal(0, onDisk.GetInt(ManagerSounds.KeySoundOnEffects, 1));
        }

        using var again = new GrownUpGame(store: new FileKeyValueStore(SettingsFile, new ManualClock()));
        Assert.False(ManagerSounds.SoundOnBackgrounds);
        Assert.False(ManagerSounds.SoundOnEffects);
        var music = again.Host.audio.PlaysOf("music_happypiano").Where(p => !p.stopped).ToList();
        // The music must be running, only at volume 0; without this check the next assertion would
        // also pass with no music at all.
        Assert.NotEmpty(music);
        Assert.All(music, p => Assert.Equal(0f, p.volume));

        PopUp_Settings.Activate(_ => { });
        Assert.False(PopUp_Settings.Instance!.Toggle_Music!.activeSelf);
        Assert.False(PopUp_Settings.Instance.Toggle_Effects!.activeSelf);
        // Each game built on this file counts as one played, so 2 shows that the counter outlived
        // the restart too.
        Assert.Equal(2, again.Host.store.GetInt(RateSystem.RateManager.GamesPlayedKey));
    }

    /// <summary>
    /// Looks through inactive children as well and throws unless exactly one button has the name.
    /// </summary>
    private static ButtonScale Button(PopUpBase popUp, string name) =>
        popUp.gameObject.GetComponentsInChildren<ButtonScale>(true).Single(b => b.name == name);
}
