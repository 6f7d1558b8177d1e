/*
 * These tests run the settings panel inside a started game and compare what SettingsManager holds
 * with its widgets, with the mixer levels read through Db and with what a later run loads.
 * Persistence is tested by changing values in one harness, calling Restart and finding
 * SettingsManager again in the harness that returns. Stored values are planted through the static
 * EncryptedPlayerPrefs, after StartGame and before Restart, so the restarted game reads them as it
 * loads. Some tests press named buttons as a player would; others call the handlers directly, to
 * act without opening the panel and so without the save that opening brings.
 */
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>The settings panel: what a first run reads, what the switches do at once, what reaches the disk, the links.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// GetFloat has to report success, so a misspelt parameter name fails here and cannot pass for
    /// a reading of 0 dB.
    /// </summary>
    private static float Db(GameHarness h, string parameter)
    {
        Assert.True(h.World.Audio.Mixer.GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void A_first_run_reads_sensitivity_10_with_both_switches_on_and_both_mixer_parameters_at_0_dB()
    {
        using var h = GameHarness.StartGame();
        var settings = h.Find<SettingsManager>();
        Assert.Equal(10, settings.Sens);
        Assert.True(settings.SoundOn);
        Assert.True(settings.MusicOn);
        Assert.True(settings._CheckBoxMusic!.IsChecked);
        Assert.True(settings._CheckBoxSound!.IsChecked);
        Assert.Equal(0f, Db(h, SettingsManager.SoundVolume));
        Assert.Equal(0f, Db(h, SettingsManager.MusicVolume));
        Assert.Equal("10", settings._TextSensValue!.Text);
        Assert.Equal(10f, settings._SliderSens!.Value);
        // The values above were read with the panel still closed, so loading them does not depend
        // on opening it.
        Assert.False(settings.IsOpen);
    }

    /// <summary>
    /// The rows 2 and -1 matter most: they would read as on if the check were "not zero", and 2
    /// would also pass "greater than zero".
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void Only_a_stored_1_reads_as_on(int stored, bool on)
    {
        using var first = GameHarness.StartGame();
        EncryptedPlayerPrefs.SetEncryptedInt(SettingsManager.MusicKey, stored);
        EncryptedPlayerPrefs.SetEncryptedInt(SettingsManager.SoundKey, stored);
        // Sensitivity goes into the store as a plain int, while the two switches use the encrypted
        // setter. The 4 differs from the first-run value of 10, so the last assertion proves that
        // the store was read.
        EncryptedPlayerPrefs.Store.SetInt(SettingsManager.SensKey, 4);
        EncryptedPlayerPrefs.Store.Save();
        using var h = first.Restart();
        var settings = h.Find<SettingsManager>();
        Assert.Equal(on, settings.MusicOn);
        Assert.Equal(on, settings.SoundOn);
        Assert.Equal(on, settings._CheckBoxMusic!.IsChecked);
        // On leaves the group at 0 dB, its unchanged level; off is written as -80 dB.
        Assert.Equal(on ? 0f : -80f, Db(h, SettingsManager.MusicVolume));
        Assert.Equal(on ? 0f : -80f, Db(h, SettingsManager.SoundVolume));
        Assert.Equal(4, settings.Sens);
    }

    /// <summary>
    /// Rounding would turn 7.9 into 8 and 19.99 into 20, so these rows tell truncation from
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 7)]
    [InlineData(7f, 7)]
    [InlineData(19.99f, 19)]
    public void The_slider_value_is_cut_towards_zero(float value, int sens)
    {
        using var h = GameHarness.StartGame();
        var settings = h.Find<SettingsManager>();
        // Assigning the slider's value is enough: the number and its label are checked with no
        // further call and no frame in between.
        settings._SliderSens!.Value = value;
        Assert.Equal(sens, settings.Sens);
        Assert.Equal(sens.ToString(), settings._TextSensValue!.Text);
    }

    [Fact]
    public void A_switch_acts_on_the_mixer_at_once_and_reaches_the_disk_only_through_open_or_save()
    {
        using var first = GameHarness.StartGame();
        first.Press("SettingsButton");
        Assert.True(first.Find<SettingsManager>().IsOpen);
        first.Press("MusicCheckBox");
        Assert.Equal(-80f, Db(first, SettingsManager.MusicVolume));
        // The music switch must leave the other group alone.
        Assert.Equal(0f, Db(first, SettingsManager.SoundVolume));
        Assert.False(first.Find<SettingsManager>()._CheckBoxMusic!.IsChecked);
        // Left with the close button, which saves: the next run starts with music off.
        first.Press("CloseButton");
        Assert.False(first.Find<SettingsManager>().IsOpen);
        // The first harness's manager belongs to the finished run, so the manager is looked up
        // again after each restart.
        using var second = first.Restart();
        Assert.False(second.Find<SettingsManager>().MusicOn);
        Assert.Equal(-80f, Db(second, SettingsManager.MusicVolume));

        // Toggled back without saving: kept for this run, lost at the next start.
        second.Find<SettingsManager>().PressCheckBoxMusic();
        // The switch flips the loaded "off" to "on" in the mixer only. The third run then reads
        // the "off" stored by the close button in the first.
        Assert.Equal(0f, Db(second, SettingsManager.MusicVolume));
        using var third = second.Restart();
        Assert.False(third.Find<SettingsManager>().MusicOn);
    }

    [Fact]
    public void Pressing_a_switch_clicks_after_its_action_even_when_it_just_turned_sound_off()
    {
        using var h = GameHarness.StartGame();
        var click = h.Find<SoundDirector>().GetSound(SoundDirector.PressButton)!;
        h.Press("SettingsButton");
        // The 0.2 s wait outlasts the 50 ms repeat guard, so a guard raised by the opening press
        // cannot swallow the click under test.
        h.RunSeconds(0.2f);
        // The press that opened the panel may have clicked already, so the test compares counts
        // and does not expect a fixed number.
        int before = click.Sound!.OneShots.Count;
        h.Press("SoundCheckBox");
        Assert.Equal(-80f, Db(h, SettingsManager.SoundVolume));
        Assert.True(click.Sound.OneShots.Count > before, "the click is requested after the switch");
        // Routed to the sound group, it is not heard now.
        Assert.Equal(0f, click.Sound.EffectiveVolume);
    }

    [Fact]
    public void The_links_open_the_publishers_https_pages_through_the_programs_opener()
    {
        using var h = GameHarness.StartGame();
        h.Press("SettingsButton");
        h.Press("TosButton");
        h.Press("PrivacyButton");
        Assert.Equal(2, h.Links.Opened.Count);
        // The host comes from the build settings, so the test follows a change of host; only the
        // two paths and the scheme are fixed here.
        var host = Game.Content.BuildSettings.Current.PublisherHost;
        Assert.Equal(new Uri($"https://{host}/tos"), h.Links.Opened[0]);
        Assert.Equal(new Uri($"https://{host}/privacypolicy"), h.Links.Opened[1]);
        Assert.All(h.Links.Opened, u => Assert.Equal(Uri.UriSchemeHttps, u.Scheme));
    }

    [Fact]
    public void A_link_no_browser_opens_says_so_on_screen_with_the_address_and_the_notice_leaves_after_a_while()
    {
        using var h = GameHarness.StartGame();
        var notice = h.Find<Notice>();
        h.Press("SettingsButton");
        h.Press("TosButton");
        Assert.False(notice.IsShown, "an opened page needs no notice");

        // From here the harness's opener reports failure, which is what brings up the notice; the
        // successful press before it showed none.
        h.Links.Succeeds = false;
        h.Press("PrivacyButton");
        var host = Game.Content.BuildSettings.Current.PublisherHost;
        Assert.True(notice.IsShown);
        Assert.Equal($"No browser found — the page is\nhttps://{host}/privacypolicy", notice.Text);
        // The two waits add up to ShowSeconds + 0.1: the notice must still stand one second before
        // its time is up and be gone just after it.
        h.RunSeconds(Notice.ShowSeconds - 1f);
        Assert.True(notice.IsShown);
        h.RunSeconds(1.1f);
        Assert.False(notice.IsShown);
    }

    /// <summary>
    /// The row with a path and a query would still form a valid https address once "/tos" is added,
    /// so checking that the address parses is not enough; the host itself has to be checked.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("evil.example/path?x=1")]
    [InlineData("a b")]
    public void A_host_that_is_not_a_plain_host_name_opens_nothing(string host)
    {
        using var h = GameHarness.StartGame();
        var settings = h.Find<SettingsManager>();
        // The host is replaced after the game has started, so this also requires the check to
        // happen at the press and not only at load.
        settings._PublisherHost = host;
        settings.PressButtonTOS();
        Assert.Empty(h.Links.Opened);
    }

    [Fact]
    public void Opening_the_panel_stores_the_values_it_opens_with()
    {
        using var first = GameHarness.StartGame();
        var settings = first.Find<SettingsManager>();
        settings._SliderSens!.Value = 15f;
        settings.PressCheckBoxSound();
        // Moving the slider and flipping the switch have changed memory only; the missing key
        // shows that sensitivity has not been stored yet.
        Assert.False(EncryptedPlayerPrefs.Store.HasKey(SettingsManager.SensKey));
        // Opening is the only saving step here. The panel is not closed before the restart, so the
        // 15 and the muted sound must have been stored by this press.
        first.Press("SettingsButton");
        using var second = first.Restart();
        var again = second.Find<SettingsManager>();
        Assert.Equal(15, again.Sens);
        Assert.False(again.SoundOn);
    }

    /// <summary>
    /// The range runs from 1 to 20 with both ends included: 500 becomes 20, -3 and 0 become 1, and
    /// 20 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(500, 20)]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(20, 20)]
    public void A_stored_sensitivity_outside_the_sliders_range_is_kept_within_it(int stored, int sens)
    {
        using var first = GameHarness.StartGame();
        EncryptedPlayerPrefs.Store.SetInt(SettingsManager.SensKey, stored);
        EncryptedPlayerPrefs.Store.Save();
        using var h = first.Restart();
        var settings = h.Find<SettingsManager>();
        Assert.Equal(sens, settings.Sens);
        Assert.Equal(sens, settings._SliderSens!.Value);
    }
}
