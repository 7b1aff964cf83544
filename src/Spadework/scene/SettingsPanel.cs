using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup.Layout;

namespace Spadework.SceneSetup;

/// <summary>
/// Settings: the sound-effect switch, the music switch, the 0 to 100 volume slider, the four-colour deck, the card
/// back and the felt (each a button that steps to the next choice, beside a small picture of the choice), large cards
/// and the opponents' level (a button stepping between Standard and Expert).
/// </summary>
public static class SettingsPanel
{
    public sealed record Parts(
        GameObject Panel,
        UiToggle Effects,
        UiToggle Music,
        UiSlider Volume,
        UiText VolumeValue,
        UiButton Close,
        UiToggle FourColourDeck,
        UiButton CardBack,
        UiButton Felt,
        UiToggle LargeCards,
        UiButton Opponents);

    private const float RowWidth = 330f, RowStep = 50f, FirstRow = 92f;

    public static Parts Build(GameObject canvas, GameAssets? assets = null)
    {
        var size = new Vector2(400, 580);
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Settings", "Panel_SettingsChild", size);
        // During a game it opens in the table's middle, where it fits there, so the seats' bids stay in view.
        PanelPlacement.InPlay(box, size, GameStatics.GameOn);
        UiFactory.Text(box, "Text_Title", "Settings", Theme.TitleSize, Theme.Ink, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(360, 40), new Vector2(0, 36));

        var effects = UiFactory.Toggle(box, "Toggle_SoundEffects", "Sound effects", isOn: true);
        effects.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(RowWidth, 44), new Vector2(0, Row(0)));
        var music = UiFactory.Toggle(box, "Toggle_Music", "Music", isOn: false);
        music.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(RowWidth, 44), new Vector2(0, Row(1)));

        UiFactory.Text(box, "Text_VolumeLabel", "Volume", Theme.BodySize, Theme.Ink, TextAlign.Left)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(RowWidth, 30), new Vector2(0, Row(2) - 8));
        var value = UiFactory.Text(box, "Text_VolumeValue", "100", Theme.BodySize, Theme.InkSoft, TextAlign.Right);
        value.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(RowWidth, 30), new Vector2(0, Row(2) - 8));
        var volume = UiFactory.Slider(box, "Slider_Volume", 100);
        volume.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(RowWidth, 32), new Vector2(0, Row(2) + 24));

        var deck = UiFactory.Toggle(box, "Toggle_FourColourDeck", "Four-colour deck", isOn: false);
        deck.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(RowWidth, 44), new Vector2(0, Row(3) + 20));
        var back = Choice(box, "Row_CardBack", "Card back", TableLooks.BackNames[0], Row(4) + 20, assets?.Back.Texture, cardShaped: true);
        var felt = Choice(box, "Row_Felt", "Felt", TableLooks.FeltNames[0], Row(5) + 20, assets?.Felt.Texture, cardShaped: false);
        var large = UiFactory.Toggle(box, "Toggle_LargeCards", "Large cards", isOn: false);
        large.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(RowWidth, 44), new Vector2(0, Row(6) + 20));
        var opponents = Choice(box, "Row_Opponents", "Opponents", "Standard", Row(7) + 20, picture: null, cardShaped: false, withPicture: false);

        var close = UiFactory.Button(box, "Button_Close", "Done", UiFactory.ButtonStyle.Primary);
        close.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(180, 50), new Vector2(0, -38));

        // The version in the corner, small, for a player's bug report.
        UiFactory.Text(box, "Text_Version", "Version " + canvas.Scene.Engine.AppVersion, Theme.SmallSize - 3, Theme.InkSoft, TextAlign.Right).Secondary()
            .GameObject.Rect().Place(new Vector2(1f, 1f), new Vector2(110, 20), new Vector2(-69, -16));

        panel.SetActive(false);
        return new Parts(panel, effects, music, volume, value, close, deck, back, felt, large, opponents);
    }

    private static float Row(int index) => FirstRow + index * RowStep;

    /// <summary>A row with its label on the left, a small picture of the choice and a button naming it on the right.</summary>
    private static UiButton Choice(GameObject box, string name, string label, string first, float y, Texture? picture, bool cardShaped, bool withPicture = true)
    {
        var row = UiFactory.Node(box, name);
        row.Rect().Place(UiFactory.TopCenter, new Vector2(RowWidth, 44), new Vector2(0, y));
        UiFactory.Text(row, "Label", label, Theme.BodySize, Theme.Ink, TextAlign.Left).GameObject.Rect().Stretch(right: 200);
        if (withPicture)
        {
            var preview = UiFactory.Node(row, "Image_Preview");
            preview.Rect().Place(new Vector2(1f, 0.5f), cardShaped ? new Vector2(28, 40) : new Vector2(40, 30), new Vector2(-192, 0));
            var image = preview.AddComponent<UiRawImage>();
            image.Texture = picture;
        }
        var button = UiFactory.Button(row, "Button_" + label.Replace(" ", "", StringComparison.Ordinal), first, UiFactory.ButtonStyle.Secondary, Theme.BodySize - 1);
        button.GameObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(164, 40), new Vector2(-82, 0));
        return button;
    }
}
