/*
 * Builds the whole scene in code and wires it together. Load stores the host's choices on a new
 * MainScene, then hands the engine a callback that runs Build and after it the caller's configure
 * step. Build works in dependency order: canvases and panels first, then the managers that are
 * given references to them, then the table extras and the helpers that need those, and last Bind,
 * which connects buttons and change events to handlers. The finished parts stay reachable through
 * the properties, which Bind, FlushFiles and callers read. On exit the engine runs FlushFiles, so
 * that pending writes can finish.
 */
using Spadework.Ads;
using Spadework.Engine.Audio;
using Spadework.Engine.Hosting;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Saving;
using Spadework.Services;
using Spadework.Ui;

namespace Spadework.SceneSetup;

/// <summary>
/// Builds the "Main" scene: the managers, the menu and in-game layers, every overlay panel, the promotion
/// layer, the card generator with its "AllCards" container, the effects' audio source, and the bindings of
/// every control to its operation.
/// </summary>
public sealed class MainScene
{
    public const string SceneName = "Main";

    /// <summary>
    /// Instances come from Load, which sets the fields Build depends on before Build runs.
    /// </summary>
    private MainScene() { }

    /// <summary>
    /// Copied from Load's argument and handed to the GameKeeper in Build; it has to be set before
    /// the scene is loaded.
    /// </summary>
    private bool keepGames;

    /// <summary>
    /// The non-null types below hold only once Build has run: until then the properties are null,
    /// and null! merely quiets the compiler. Code inside Build must therefore not read one before
    /// the step that assigns it.
    /// </summary>
    public CanvasUIScript Menu { get; private set; } = null!;
    public UIManager Screens { get; private set; } = null!;
    public ScoreManager Scores { get; private set; } = null!;
    public CardGenerator Cards { get; private set; } = null!;
    public AdManager Ads { get; private set; } = null!;
    public FirebaseManager Services { get; private set; } = null!;
    public MenuLayer.Parts MenuParts { get; private set; } = null!;
    public GameUiLayer.Parts GameUi { get; private set; } = null!;
    public BidPanel.Parts Bid { get; private set; } = null!;
    public ScorePanel.Parts Score { get; private set; } = null!;
    public WinnerPanel.Parts Winner { get; private set; } = null!;
    /// <summary>
    /// Shares its name with the Settings class. In an expression here, Settings means this panel's
    /// parts; where a type is expected, as in new Settings(), it means the class, whose instance is
    /// kept in AppSettings.
    /// </summary>
    public SettingsPanel.Parts Settings { get; private set; } = null!;
    public StatisticsPanel.Parts Statistics { get; private set; } = null!;
    public EscapePanel.Parts Escape { get; private set; } = null!;
    public PromoLayer.Parts Promo { get; private set; } = null!;
    public RulesPanel.Parts Rules { get; private set; } = null!;
    public LastTrickPanel.Parts LastTrick { get; private set; } = null!;
    public LastTrickView LastTrickView { get; private set; } = null!;
    public UndoControl Undo { get; private set; } = null!;
    public HintView Hints { get; private set; } = null!;
    public TableNote Note { get; private set; } = null!;
    public TableMarks Marks { get; private set; } = null!;
    public HandPointer HandPointer { get; private set; } = null!;
    public StatisticsHistoryView StatisticsHistory { get; private set; } = null!;
    public TableStyle Style { get; private set; } = null!;
    public MusicPlayer Music { get; private set; } = null!;

    /// <summary>Keeps the game in progress in the data folder and offers it back at the next start.</summary>
    public GameKeeper Keeper { get; private set; } = null!;

    /// <summary>Addresses and service endpoints the scene's components use.</summary>
    public Settings AppSettings { get; private set; } = null!;

    /// <summary>The platform clients the managers run on, as the host chose them.</summary>
    public SceneClients Clients { get; private set; } = null!;

    /// <summary>Loads the scene into the engine (the scene-loaded notification follows).</summary>
    /// <param name="clients">The platform clients, chosen by the host; the scene does not own them.</param>
    /// <param name="configure">Runs after the scene is built and before its components wake.</param>
    /// <param name="keepGames">Keeps the game in progress in "game.json" and offers Continue (the desktop game); off for tools and most tests.</param>
    public static MainScene Load(GameEngine engine, GameAssets assets, SceneClients clients, Action<MainScene>? configure = null, Settings? settings = null, bool keepGames = false)
    {
        // Checked first, so a missing argument throws before the pointer's gate or the scene is
        // touched.
        ArgumentNullException.ThrowIfNull(clients);
        // Build reads AppSettings, Clients and keepGames, so they are set here, ahead of
        // LoadScene. Without settings from the caller, a default Settings is used.
        var main = new MainScene { AppSettings = settings ?? new Settings(), Clients = clients, keepGames = keepGames };
        // Clicks and taps reach only what is in front.
        engine.Pointer.Gate = InFront.Gate;
        engine.LoadScene(SceneName, scene =>
        {
            // Build goes first so that configure finds the properties filled and can replace what
            // was assigned.
            main.Build(scene, assets);
            configure?.Invoke(main);
        });
        // The lambda looks up the keeper, history and style when the exit step runs, not when it
        // is registered.
        engine.Exit.Add(ExitStepNames.GameFiles, () => main.FlushFiles(GameEngine.ExitFlushTimeout));
        return main;
    }

    /// <summary>
    /// The order of the steps matters. Panels come before the managers whose fields point at them,
    /// BuildExtras before the helpers that take its views, and Bind at the end, when everything it
    /// names exists.
    /// </summary>
    private void Build(SceneGraph scene, GameAssets assets)
    {
        var mainCanvas = UiFactory.Canvas(scene, "Canvas_Main", DrawingOrder.MenuLayer);
        MenuParts = MenuLayer.Build(mainCanvas, assets);
        GameUi = GameUiLayer.Build(mainCanvas);

        var overlayCanvas = UiFactory.Canvas(scene, "Canvas_Overlay", DrawingOrder.OverlayLayer);
        Bid = BidPanel.Build(overlayCanvas);
        Score = ScorePanel.Build(overlayCanvas);
        Winner = WinnerPanel.Build(overlayCanvas);
        Settings = SettingsPanel.Build(overlayCanvas, assets);
        Statistics = StatisticsPanel.Build(overlayCanvas);
        Escape = EscapePanel.Build(overlayCanvas);
        LastTrick = LastTrickPanel.Build(overlayCanvas);
        // Last on the overlay layer: drawn over every panel.
        Rules = RulesPanel.Build(overlayCanvas, assets.Faces);
        Promo = PromoLayer.Build(scene);
        // These seven panels share one layer kind. The rules, the update prompt and the promotion
        // panel are registered below under kinds of their own, so a new panel needs a deliberate
        // choice of kind.
        foreach (var panel in new[] { Bid.Panel, Score.Panel, Winner.Panel, Settings.Panel, Statistics.Panel, Escape.Panel, LastTrick.Panel })
            ModalMember.On(panel, LayerKind.Overlay);
        ModalMember.On(Rules.Panel, LayerKind.Rules);
        ModalMember.On(Promo.UpdatePanel, LayerKind.UpdatePrompt);
        ModalMember.On(Promo.PromoPanel, LayerKind.PromotionPanel);

        // Made ahead of the UIManager, which receives this source for its effects; music gets a
        // separate source in BuildExtras.
        var soundObj = scene.CreateObject("SoundEffects");
        var sound = soundObj.AddComponent<AudioSource>();

        var generatorObj = scene.CreateObject("CardGenerator");
        generatorObj.Tag = "CardGeneratorParent";
        scene.CreateObject("AllCards", generatorObj);
        Cards = generatorObj.AddComponent<CardGenerator>(g =>
        {
            g.cardPrefab = CardTemplate.Create();
            g.backCardSprite = assets.Back;
            // ToList gives the generator its own list with the same sprites in the same order.
            // That order carries meaning: the menu takes the ace of suit s from index s * 13 + 12,
            // so 12, 25, 38 and 51.
            g.allCardSprites = assets.Faces.ToList();
            g.facesSoon = assets.FacesSoon;
        });

        // Sits on the main canvas object itself, while the other managers get objects of their
        // own. It is given panels from both canvases, so both must be built by now.
        Menu = mainCanvas.AddComponent<CanvasUIScript>(m =>
        {
            m.mainMenuPanel = MenuParts.Panel;
            m.settingPanel = Settings.Panel;
            m.escapePanel = Escape.Panel;
            m.bidPanel = Bid.Panel;
            m.scorePanel = Score.Panel;
            m.winPanel = Winner.Panel;
            m.GameUIPanel = GameUi.Panel;
            m.statisticsInformationPanel = Statistics.Panel;
            m.gameParentPrefab = TableTemplate.Create(assets.Felt);
            m.gameManager = GameManagerTemplate.Create();
            m.userBidPanelBidText = Bid.Number;
            m.settings = AppSettings;
            m.rulesPanel = Rules.Panel;
        });

        // Holds the same menu, score and winner panel objects as the CanvasUIScript above, so a
        // change to one of those panels' active state is seen by both.
        Screens = scene.CreateObject("UIManager").AddComponent<UIManager>(u =>
        {
            u.mainMenuParent = MenuParts.Panel;
            u.scorePanel = Score.Panel;
            u.winnerPanel = Winner.Panel;
            u.sound = sound;
            u.throwcard = assets.ThrowCard;
            u.distributeCards = assets.DistributeCards;
            u.showUserCards = assets.ShowUserCards;
            u.handsToPlayer = assets.HandsToPlayer;
        });

        Scores = scene.CreateObject("ScoreManager").AddComponent<ScoreManager>(s =>
        {
            s.scoreListArray = Score.Rows;
            s.winnerListArray = Winner.Rows;
            s.scoreTotalArray = Score.Totals;
        });

        Ads = scene.CreateObject("AdManager").AddComponent<AdManager>(a => a.adClient = Clients.Services.Ads);
        // Clients.Services is the host's set of service clients; the property Services is this
        // manager, which runs on them.
        Services = scene.CreateObject("FirebaseManager").AddComponent<FirebaseManager>(f =>
        {
            f.promoUICanvas = Promo.Canvas;
            f.updatePanel = Promo.UpdatePanel;
            f.velmoraGamesButton = MenuParts.Promotion;
            f.gamePromoPanel = Promo.PromoPanel;
            f.gameContentParent = Promo.ContentParent;
            f.genericGameItem = Promo.ItemTemplate;
            f.settings = AppSettings;
            f.clients = Clients.Services;
            f.promoClients = Clients.Promo;
        });

        // Must come before InactiveControls and KeyboardPlay: KeyboardPlay.Bind is passed the
        // values of LastTrickView and Hints at once, and would be given null if they were not yet
        // built.
        BuildExtras(scene, assets);
        Keeper = scene.CreateObject("GameKeeper").AddComponent<GameKeeper>(k => k.keepGames = keepGames);
        // Set here and not in the menu's own callback, because the menu is built before the keeper
        // exists.
        Menu.keeper = Keeper;
        // The openers the single-overlay rule keeps shut while an overlay is open look it.
        scene.CreateObject("InactiveControls").AddComponent<InactiveControls>(c =>
        {
            c.Bind(GameUi.Leave, GameUi.Restart, GameUi.Settings, MenuParts.Settings, MenuParts.Statistics, MenuParts.Quit, GameUi.LastTrick);
            // The last trick has nothing to show until a trick has been taken in this game.
            c.WaitFor(GameUi.LastTrick, () => LastTrickView.HasLast);
        });
        scene.CreateObject("KeyboardPlay").AddComponent<KeyboardPlay>(k => k.Bind(Bid.Plus, Bid.Minus, LastTrickView, Hints));
        // Where each dialog's focus starts: never on the button that throws a game away.
        foreach (var first in new[] { Escape.Cancel, Bid.Confirm, Score.Continue, Winner.PlayAgain, Settings.Close, Statistics.Close, Promo.Dismiss, Promo.ClosePromo, Rules.Close, LastTrick.Close })
            first.IsDefault = true;
        // Last, since it makes delegates from methods of Menu, Screens, LastTrickView, Undo and
        // Hints, and making one from a null object throws.
        Bind();
    }

    /// <summary>Waits for the game's own files (the history, the settings) still being written when the run ends.</summary>
    public void FlushFiles(TimeSpan timeout)
    {
        // The three flushes run one after another and each is given the full timeout, so if all of
        // them used it up, a timeout of 2 seconds would add up to 6. A history or settings store
        // that is null is skipped.
        Keeper.Flush(timeout);
        StatisticsHistory.History?.Flush(timeout);
        Style.Settings?.Flush(timeout);
    }

    /// <summary>What players expect beyond the rules: the last trick, hints, table marks, the pointer over the hand, the history.</summary>
    private void BuildExtras(SceneGraph scene, GameAssets assets)
    {
        // One object carries most of the extras. The note is added first because HintView and
        // HandPointer are handed it in their callbacks.
        var extras = scene.CreateObject("TableExtras");
        Note = extras.AddComponent<TableNote>(n => n.text = GameUi.Note);
        LastTrickView = extras.AddComponent<LastTrickView>(v => v.panel = LastTrick);
        Undo = extras.AddComponent<UndoControl>(u => u.button = GameUi.Undo);
        Hints = extras.AddComponent<HintView>(h =>
        {
            h.turnButton = GameUi.Hint;
            h.bidAdvice = Bid.Advice;
            // Found by path, so the names must match those in the bid panel. If the object or its
            // text is missing, bidLine becomes null and nothing fails here.
            h.bidLine = Bid.Panel.Find("Panel_BidChild/Text_Hint")?.GetComponent<UiText>();
            h.note = Note;
        });
        Marks = extras.AddComponent<TableMarks>();
        HandPointer = extras.AddComponent<HandPointer>(p => p.note = Note);
        StatisticsHistory = extras.AddComponent<StatisticsHistoryView>(v => v.panel = Statistics);
        var musicObj = scene.CreateObject("Music");
        var musicSource = musicObj.AddComponent<AudioSource>();
        Music = musicObj.AddComponent<MusicPlayer>(m =>
        {
            m.source = musicSource;
            m.clip = assets.Music;
        });
        // Connects the settings panel's controls with the repaint callbacks of the loaded assets.
        // FlushFiles later reaches the stored settings through this component.
        Style = extras.AddComponent<TableStyle>(d =>
        {
            d.controls = Settings;
            d.repaintFaces = assets.RepaintFaces;
            d.repaintBack = assets.RepaintBack;
            d.repaintFelt = assets.RepaintFelt;
            d.keepCardsFor = assets.KeepCardsFor;
        });
    }

    /// <summary>
    /// Captures the managers in locals and attaches handlers. Several controls share one: the
    /// menu's Quit and the table's Leave both call EscapeGame, and both Settings buttons call
    /// GameSetting.
    /// </summary>
    private void Bind()
    {
        var menu = Menu;
        var screens = Screens;
        MenuParts.Play.AddListener(menu.PlayGame);
        MenuParts.Continue.AddListener(menu.ContinueGame);
        // Runs on a change of the kept game, not during Bind. The menu's starting look already
        // fits having none: Continue is built hidden and Play gold.
        Keeper.KeptChanged += () =>
        {
            MenuParts.Continue.GameObject.SetActive(Keeper.Kept != null);
            // One gold button on the menu: Continue while a game is kept, else Play.
            UiFactory.Restyle(MenuParts.Play, Keeper.Kept != null ? UiFactory.ButtonStyle.Primary : UiFactory.ButtonStyle.Gold);
            // Must follow SetActive, because the layout tests whether Continue is active to decide
            // on its row. In two columns the row adds 68 + 12 = 80 units, so the button column
            // starts 40 higher; without this call the old positions would remain.
            MenuParts.Panel.GetComponent<Layout.Fluid>()?.Apply();
        };
        MenuParts.Settings.AddListener(menu.GameSetting);
        MenuParts.Statistics.AddListener(menu.OpenStatisticsInformationPanel);
        MenuParts.RateUs.AddListener(menu.RateUs);
        MenuParts.MoreGames.AddListener(menu.MoreGames);
        MenuParts.Share.AddListener(menu.ShareGame);
        MenuParts.Privacy.AddListener(menu.OpenPrivacyPolicy);
        MenuParts.Quit.AddListener(menu.EscapeGame);
        // The static instance is read at the click, not while the scene is being built. The
        // promotion buttons at the end do the same.
        MenuParts.Promotion.AddListener(() => FirebaseManager.instance.ShowAmbrelGames());

        GameUi.Leave.AddListener(menu.EscapeGame);
        GameUi.Restart.AddListener(screens.RestartGame);
        GameUi.Settings.AddListener(menu.GameSetting);

        Score.Continue.AddListener(screens.CloseUserScorePanel);
        Escape.Confirm.AddListener(screens.EscapeConfirm);
        Escape.Cancel.AddListener(screens.CloseCurrentlyActivedPanel);
        Winner.PlayAgain.AddListener(screens.RestartGameAftareGameComplete);
        // Leaving from the winner panel goes straight to the handler of the escape panel's confirm
        // button, with no question in between.
        Winner.Leave.AddListener(screens.EscapeConfirm);

        // The two switches drop the new value, as their handlers take no argument; the volume
        // control passes its value on to SetVolume.
        Settings.Effects.ValueChanged += _ => screens.SoundEffectOnOff();
        Settings.Music.ValueChanged += _ => screens.SoundMusicOnOff();
        Settings.Volume.ValueChanged += screens.SetVolume;
        Settings.Close.AddListener(screens.CloseCurrentlyActivedPanel);
        Statistics.Close.AddListener(screens.CloseCurrentlyActivedPanel);

        MenuParts.Rules.AddListener(menu.OpenRulesPanel);
        // The rules are opened and closed by a pair of methods on the menu, unlike the settings,
        // statistics and last trick panels, which close through CloseCurrentlyActivedPanel.
        Rules.Close.AddListener(menu.CloseRulesPanel);
        GameUi.LastTrick.AddListener(LastTrickView.Open);
        GameUi.Undo.AddListener(Undo.RequestUndo);
        LastTrick.Close.AddListener(screens.CloseCurrentlyActivedPanel);
        LastTrick.Earlier.AddListener(LastTrickView.Earlier);
        LastTrick.Later.AddListener(LastTrickView.Later);
        // The table's and the bid panel's hint buttons share one handler, so Show serves both
        // bidding and play.
        GameUi.Hint.AddListener(Hints.Show);
        Bid.Hint.AddListener(Hints.Show);

        Promo.Update.AddListener(() => FirebaseManager.instance.UpdateApp());
        Promo.Dismiss.AddListener(() => FirebaseManager.instance.CloseUpdatePanel());
        Promo.ClosePromo.AddListener(() => FirebaseManager.instance.CloseAmbrelGames());
    }
}
