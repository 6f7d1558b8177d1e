using System.Globalization;
using BattleSandbox.Engine.Audio;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Save;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// The player's settings: camera sensitivity, sound effects and music. Read once at start; the
/// switches act on the mixer at once; everything reaches the disk when the panel opens or saves.
/// The panel also opens the publisher's terms and privacy pages.
/// </summary>
public sealed class SettingsManager : Component, IInitializable
{
    public const string SensKey = "Sens";
    public const string MusicKey = "MusicSettings";
    public const string SoundKey = "SoundSettings";
    public const string SoundVolume = "SoundVolume";
    public const string MusicVolume = "MusicVolume";
    public const float OnDb = 0f;
    public const float OffDb = -80f;
    public const int DefaultSens = 10;

    /// <summary>The sensitivities the slider offers; a stored value outside them is brought back in.</summary>
    public const int MinSens = 1;
    public const int MaxSens = 20;
    public const string TosPath = "/tos";
    public const string PrivacyPath = "/privacypolicy";

    [Authored] internal Slider? _SliderSens;
    [Authored] internal Label? _TextSensValue;
    [Authored] internal SceneObject? _Vis;
    [Authored] internal CheckBox? _CheckBoxMusic;
    [Authored] internal CheckBox? _CheckBoxSound;
    [Authored] internal AudioMixer? _AudioMixer;

    /// <summary>The publisher's web host, a build setting.</summary>
    [Authored] internal string _PublisherHost = "";

    public IUrlOpener? UrlOpener { get; set; }

    private int _sens = DefaultSens;
    private bool _sound = true;
    private bool _music = true;

    /// <summary>Camera sensitivity; panning reads it every frame.</summary>
    public int Sens => _sens;

    public bool SoundOn => _sound;

    public bool MusicOn => _music;

    public bool IsOpen => _Vis is { } vis && vis.ActiveSelf;

    public void Init()
    {
        Load();
        Window.Show(_Vis, false);
        _SliderSens?.SetValueWithoutNotify(_sens);
        _CheckBoxMusic?.Init(_music);
        _CheckBoxSound?.Init(_sound);
        _AudioMixer?.SetFloat(SoundVolume, _sound ? OnDb : OffDb);
        _AudioMixer?.SetFloat(MusicVolume, _music ? OnDb : OffDb);
        UpdateUI();
    }

    /// <summary>A switch is on exactly when its stored value is 1.</summary>
    public void Load()
    {
        int stored = EncryptedPlayerPrefs.Store.GetInt(SensKey, DefaultSens);
        // A stored value the slider cannot show (an edited file, an older range) would pan at any speed.
        int lo = MinSens, hi = MaxSens;
        if (_SliderSens is { } slider)
        {
            int sliderLo = (int)MathF.Ceiling(MathF.Min(slider.MinValue, slider.MaxValue));
            int sliderHi = (int)MathF.Floor(MathF.Max(slider.MinValue, slider.MaxValue));
            if (sliderLo <= sliderHi) (lo, hi) = (sliderLo, sliderHi);
        }
        _sens = Math.Clamp(stored, lo, hi);
        if (_sens != stored) World.Log.Warning($"Stored sensitivity {stored} is outside {lo}..{hi}; using {_sens}.");
        _music = EncryptedPlayerPrefs.GetEncryptedInt(MusicKey, 1) == 1;
        _sound = EncryptedPlayerPrefs.GetEncryptedInt(SoundKey, 1) == 1;
    }

    public void Save()
    {
        var store = EncryptedPlayerPrefs.Store;
        store.SetInt(SensKey, _sens);
        EncryptedPlayerPrefs.SetEncryptedInt(MusicKey, _music ? 1 : 0);
        EncryptedPlayerPrefs.SetEncryptedInt(SoundKey, _sound ? 1 : 0);
        store.Save();
    }

    public void UpdateUI()
    {
        if (_TextSensValue is not null) _TextSensValue.Text = _sens.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The slider's value cut towards zero.</summary>
    public void OnChangeSensSlider()
    {
        if (_SliderSens is null) return;
        _sens = (int)MathF.Truncate(_SliderSens.Value);
        UpdateUI();
    }

    public void PressButtonOpenSettings()
    {
        Window.Show(_Vis, true);
        Save();
    }

    public void PressButtonSave()
    {
        Save();
        Window.Show(_Vis, false);
    }

    public void PressButtonTOS() => OpenPage(TosPath);

    public void PressButtonPrivacy() => OpenPage(PrivacyPath);

    public void PressCheckBoxMusic()
    {
        _music = !_music;
        _CheckBoxMusic?.SetState(_music);
        _AudioMixer?.SetFloat(MusicVolume, _music ? OnDb : OffDb);
    }

    public void PressCheckBoxSound()
    {
        _sound = !_sound;
        _CheckBoxSound?.SetState(_sound);
        _AudioMixer?.SetFloat(SoundVolume, _sound ? OnDb : OffDb);
    }

    /// <summary>The publisher's page at <paramref name="path"/>, always over https.</summary>
    public Uri? PageUrl(string path)
    {
        if (Uri.CheckHostName(_PublisherHost) != UriHostNameType.Dns) return null;
        var builder = new UriBuilder(Uri.UriSchemeHttps, _PublisherHost) { Path = path };
        return builder.Uri;
    }

    private void OpenPage(string path)
    {
        var url = PageUrl(path);
        if (url is null || url.Scheme != Uri.UriSchemeHttps)
        {
            World.Log.Warning($"No publisher host is set; the page '{path}' cannot be opened.");
            return;
        }
        if (UrlOpener is null || !UrlOpener.Open(url))
        {
            // Say so on screen, with the address, so the player can open it another way.
            World.Log.Info($"No browser to open '{url}'.");
            Notice.Show(World, $"No browser found — the page is {url.AbsoluteUri}");
        }
    }
}
