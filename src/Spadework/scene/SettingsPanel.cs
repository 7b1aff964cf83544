using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup.Layout;

namespace Spadework.SceneSetup;

/// <summary>Settings: the sound-effect switch, the music switch, the 0 to 100 volume slider and the four-colour deck.</summary>
public static class SettingsPanel
{
    public sealed record Parts(GameObject Panel, UiToggle Effects, UiToggle Music, UiSlider Volume, UiText VolumeValue, UiButton Close, UiToggle FourColourDeck);

    public static Parts Build(GameObject canvas)
    {
        var size = new Vector2(400, 440);
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Settings", "Panel_SettingsChild", size);
        // During a game it opens in the table's middle, where it fits there, so the seats' bids stay in view.
        PanelPlacement.InPlay(box, size, GameStatics.GameOn);
        UiFactory.Text(box, "Text_Title", "Settings", Theme.TitleSize, Theme.Ink, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(360, 40), new Vector2(0, 36));

        var effects = UiFactory.Toggle(box, "Toggle_SoundEffects", "Sound effects", isOn: true);
        effects.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(330, 48), new Vector2(0, 100));
        var music = UiFactory.Toggle(box, "Toggle_Music", "Music", isOn: false);
        music.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(330, 48), new Vector2(0, 156));

        UiFactory.Text(box, "Text_VolumeLabel", "Volume", Theme.BodySize, Theme.Ink, TextAlign.Left)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(330, 30), new Vector2(0, 208));
        var value = UiFactory.Text(box, "Text_VolumeValue", "100", Theme.BodySize, Theme.InkSoft, TextAlign.Right);
        value.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(330, 30), new Vector2(0, 208));
        var volume = UiFactory.Slider(box, "Slider_Volume", 100);
        volume.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(330, 36), new Vector2(0, 246));

        var deck = UiFactory.Toggle(box, "Toggle_FourColourDeck", "Four-colour deck", isOn: false);
        deck.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(330, 48), new Vector2(0, 310));

        var close = UiFactory.Button(box, "Button_Close", "Done", UiFactory.ButtonStyle.Primary);
        close.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(180, 50), new Vector2(0, -38));

        // The version in the corner, small, for a player's bug report.
        UiFactory.Text(box, "Text_Version", "Version " + canvas.Scene.Engine.AppVersion, Theme.SmallSize - 3, Theme.InkSoft, TextAlign.Right)
            .GameObject.Rect().Place(new Vector2(1f, 1f), new Vector2(110, 20), new Vector2(-69, -16));

        panel.SetActive(false);
        return new Parts(panel, effects, music, volume, value, close, deck);
    }
}
