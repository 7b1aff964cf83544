using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Storage;
using Spadework.Engine.Ui;
using Spadework.Promo;

namespace Spadework.Services;

// The promotion panel and its icon cache: one PNG per game in the data folder, named by the game's compact name.
public sealed partial class FirebaseManager
{
    private const string ICON_IMAGE_FILE_EXTENSION = ".png";
    private const int ICON_WIDTH = 96;
    private const int ICON_HEIGHT = 96;

    public void ShowAmbrelGames() => gamePromoPanel.SetActive(true);

    public void CloseAmbrelGames() => gamePromoPanel.SetActive(false);

    /// <summary>Adds one item per game after those already listed, marks the panel ready and, in "Main", shows the promotion button.</summary>
    public void PrepareInGamePromoUI(VelmoraGames gamePromoData)
    {
        foreach (var game in gamePromoData?.velmoragames ?? [])
        {
            if (game == null) continue;
            AddNewItemToList(game.game_name ?? "", game.game_icon_url ?? "", game.game_playstore_url ?? "");
        }
        isGamePromoReady = true;
        if (Engine.ActiveSceneName == "Main")
        {
            Debug.Log("Main scene loaded");
            velmoraGamesButton.GameObject.SetActive(true);
        }
    }

    /// <summary>Adds a list item; its icon comes only from the icon cache, so <paramref name="iconUrl"/> is not used.</summary>
    public void AddNewItemToList(string gameName, string iconUrl, string playUrl)
    {
        gameName ??= "";
        var item = Engine.Scene.Instantiate(genericGameItem, gameContentParent);
        item.SetActive(true);
        LoadImageFromCache(CompactName(gameName), item);
        item.GetChild(2).GetRequiredComponent<GenericButtonBehaviour>().SetThisButtonsUrl(playUrl ?? "", gameName);
        item.GetChild(1).GetRequiredComponent<UiText>().Text = gameName;
    }

    private IconTextures? iconTextures;
    private IconDownloads? iconDownloads;

    private IconTextures IconTextures => iconTextures ??= new IconTextures(Engine, Debug);

    private IconDownloads IconDownloads => iconDownloads ??= new IconDownloads(Engine, () => PromoServices.ImageLoader, Debug);

    /// <summary>Icons still being read from the cache or downloaded into it (tests and probes wait on this).</summary>
    internal int IconWorkPending => (iconTextures?.Pending ?? 0) + (iconDownloads?.Pending ?? 0);

    /// <summary>The file is read and decoded off the frame loop; the item shows the icon a few frames later.</summary>
    private void LoadImageFromCache(string gameName, GameObject cloneRect)
    {
        string fileName = IconFileName(gameName);
        if (!Engine.DataFolder.Exists(fileName)) return;

        Debug.Log("Loading from the device");
        // Decoding gives the texture the image's own size.
        var texture = new Texture(ICON_WIDTH, ICON_HEIGHT, name: fileName);
        IconTextures.Load(fileName, texture, decoded =>
        {
            if (cloneRect.IsAlive) cloneRect.GetChild(0).GetRequiredComponent<UiRawImage>().Texture = decoded;
        });
    }

    /// <summary>Puts one icon into the cache unless its file is already there; <paramref name="gameName"/> is the compact name.</summary>
    private void DownloadAndCacheImage(string iconUrl, string gameName)
    {
        string fileName = IconFileName(gameName);
        if (Engine.DataFolder.Exists(fileName))
        {
            Debug.Log("Image already downloaded and cached, skip download");
            return;
        }

        if (string.IsNullOrEmpty(iconUrl))
        {
            Debug.Log($"No icon address for {fileName}, skip download");
            return;
        }

        Debug.Log("Downloading from the web and cache it");
        IconDownloads.Request(fileName, iconUrl, () => Debug.Log("Null callback"));
    }

    /// <summary>
    /// The icon file of a compact name. Names come from the network: one that could reach outside the data
    /// folder (separators, "..", a drive, control characters) is mapped to a plain name; ordinary names stay as they are.
    /// </summary>
    private static string IconFileName(string compactName) => DataFolder.SafeFileName(compactName + ICON_IMAGE_FILE_EXTENSION);
}
