using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.SceneSetup;
using Spadework.SceneSetup.Layout;

namespace Spadework.Ui;

/// <summary>
/// The table as the player chose it, kept in the settings file: the four-colour deck (spades black, hearts red,
/// diamonds blue, clubs green), the card back's design, the felt's colour, large cards and the opponents' level
/// (which takes effect at the computer seats' next choice). The
/// images are painted again in place, so every card keeps its face image and the name it carries in log lines.
/// A design or colour number this version does not have shows the first one and stays in the file until changed.
/// </summary>
public sealed class TableStyle : Component
{
    public SettingsPanel.Parts controls = null!;
    public Action<bool>? repaintFaces;
    public Action<int>? repaintBack;
    public Action<int>? repaintFelt;
    public Action<float>? keepCardsFor;

    public SettingsFile? Settings { get; private set; }

    /// <summary>The card back shown: the chosen one, or 0 where the file names one this version does not have.</summary>
    public int CardBack => Shown(Settings?.CardBack ?? 0, TableLooks.BackNames.Count);

    public int Felt => Shown(Settings?.Felt ?? 0, TableLooks.FeltNames.Count);

    protected override void Start()
    {
        Settings = new SettingsFile(Engine.DataFolder, Engine.Log, Engine.Writes);
        controls.FourColourDeck.SetIsOnWithoutNotify(Settings.FourColourDeck);
        controls.LargeCards.SetIsOnWithoutNotify(Settings.CardSize == CardSize.Large);
        if (Settings.FourColourDeck) repaintFaces?.Invoke(true);
        if (CardBack != 0) repaintBack?.Invoke(CardBack);
        if (Felt != 0) repaintFelt?.Invoke(Felt);
        ApplySize(Settings.CardSize);
        ZebGameManager.SetOpponents(Settings.Opponents);
        ShowNames();
        controls.FourColourDeck.ValueChanged += SetFourColour;
        controls.LargeCards.ValueChanged += large => SetCardSize(large ? CardSize.Large : CardSize.Normal);
        controls.CardBack.AddListener(() => SetCardBack((CardBack + 1) % TableLooks.BackNames.Count));
        controls.Felt.AddListener(() => SetFelt((Felt + 1) % TableLooks.FeltNames.Count));
        controls.Opponents.AddListener(() => SetOpponents(Settings.Opponents == PlayLevel.Expert ? PlayLevel.Standard : PlayLevel.Expert));
    }

    public void SetOpponents(PlayLevel level)
    {
        if (Settings == null || level == Settings.Opponents) return;
        Settings.SetOpponents(level);
        ZebGameManager.SetOpponents(level);
        ShowNames();
        Engine.MarkVisualChange();
    }

    public void SetFourColour(bool fourColour)
    {
        if (Settings == null || fourColour == Settings.FourColourDeck) return;
        Settings.SetFourColourDeck(fourColour);
        if (controls.FourColourDeck.IsOn != fourColour) controls.FourColourDeck.SetIsOnWithoutNotify(fourColour);
        repaintFaces?.Invoke(fourColour);
        Engine.MarkVisualChange();
    }

    public void SetCardBack(int design)
    {
        if (Settings == null || design == Settings.CardBack) return;
        Settings.SetCardBack(design);
        repaintBack?.Invoke(CardBack);
        ShowNames();
        Engine.MarkVisualChange();
    }

    public void SetFelt(int colour)
    {
        if (Settings == null || colour == Settings.Felt) return;
        Settings.SetFelt(colour);
        repaintFelt?.Invoke(Felt);
        ShowNames();
        Engine.MarkVisualChange();
    }

    public void SetCardSize(CardSize size)
    {
        if (Settings == null || size == Settings.CardSize) return;
        Settings.SetCardSize(size);
        if (controls.LargeCards.IsOn != (size == CardSize.Large)) controls.LargeCards.SetIsOnWithoutNotify(size == CardSize.Large);
        ApplySize(size);
        Engine.MarkVisualChange();
    }

    /// <summary>The table lays itself out again on its next frame; the cards' art is kept as tall as they may now be drawn.</summary>
    private void ApplySize(CardSize size)
    {
        TablePlan.LargeCards = size == CardSize.Large;
        keepCardsFor?.Invoke(size == CardSize.Large ? CardTemplate.LargeScreenShare : CardTemplate.LargestScreenShare);
    }

    private void ShowNames()
    {
        Label(controls.CardBack).Text = TableLooks.BackNames[CardBack];
        Label(controls.Felt).Text = TableLooks.FeltNames[Felt];
        Label(controls.Opponents).Text = Settings?.Opponents == PlayLevel.Expert ? "Expert" : "Standard";
    }

    private static UiText Label(UiButton button) => button.GameObject.GetChild(0).GetRequiredComponent<UiText>();

    private static int Shown(int chosen, int count) => chosen >= 0 && chosen < count ? chosen : 0;
}
