using System.Globalization;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>
/// The settings panel's controls show the sound flags, which live in <see cref="UIManager"/> and reset with every
/// start of the app; the controls are brought back in line each time the panel opens.
/// </summary>
public static class SettingsPanelSync
{
    public const string EffectsPath = "Panel_SettingsChild/Toggle_SoundEffects";
    public const string MusicPath = "Panel_SettingsChild/Toggle_Music";
    public const string VolumePath = "Panel_SettingsChild/Slider_Volume";
    public const string VolumeValuePath = "Panel_SettingsChild/Text_VolumeValue";

    /// <summary>Sets the switches from the flags and the slider from the effects' volume (0 to 1), without calling their listeners.</summary>
    public static void FromFlags(GameObject settingPanel, float volume)
    {
        settingPanel.Find(EffectsPath)?.GetComponent<UiToggle>()?.SetIsOnWithoutNotify(UIManager.isSoundEffectOn);
        settingPanel.Find(MusicPath)?.GetComponent<UiToggle>()?.SetIsOnWithoutNotify(UIManager.isSoundMusicOn);
        var slider = settingPanel.Find(VolumePath)?.GetComponent<UiSlider>();
        slider?.SetValueWithoutNotify(volume * 100f);
        ShowVolume(settingPanel, slider?.Value ?? volume * 100f);
    }

    /// <summary>Writes the slider's number beside it.</summary>
    public static void ShowVolume(GameObject settingPanel, float sliderValue)
    {
        var text = settingPanel.Find(VolumeValuePath)?.GetComponent<UiText>();
        if (text != null) text.Text = MathF.Round(sliderValue).ToString(CultureInfo.InvariantCulture);
    }
}
