using Spadework.Engine.Graphics;
using Spadework.SceneSetup;

namespace Spadework.Desktop.Art;

/// <summary>
/// The deck and the cloth as the player has chosen them: the faces' colours, the back's design, the felt's colour
/// and how tall the cards are kept (large cards are drawn taller, so their art is kept taller). Every change
/// paints the images again in place, so sprites, textures and names stay the same.
/// </summary>
public sealed class TableArt
{
    private readonly IReadOnlyList<Sprite> _faces;
    private readonly Sprite _back, _felt;
    private readonly int _screenHeight;
    private bool _fourColour;
    private int _design, _colour;

    public TableArt(int screenHeight)
    {
        _screenHeight = screenHeight;
        int height = CardArt.HeightFor(screenHeight);
        _faces = CardArt.CreateFaceSprites(height);
        _back = CardArt.CreateBackSprite(height);
        _felt = FeltArt.Create();
    }

    public IReadOnlyList<Sprite> Faces => _faces;

    public Sprite Back => _back;

    public Sprite Felt => _felt;

    public void SetFourColour(bool fourColour)
    {
        _fourColour = fourColour;
        CardArt.Repaint(_faces, fourColour);
    }

    public void SetBack(int design)
    {
        _design = design;
        CardArt.RepaintBack(_back, design, _back.Texture.Height);
    }

    public void SetFelt(int colour)
    {
        if (colour == _colour) return;
        _colour = colour;
        _felt.Texture.Replace(FeltArt.Width, FeltArt.Height, FeltArt.Paint(colour));
    }

    /// <summary>Keeps the cards' art as tall as cards are drawn at most, as a share of the screen's height.</summary>
    public void KeepCardsFor(float share)
    {
        int height = CardArt.HeightFor(_screenHeight, share);
        if (height == _faces[0].Texture.Height) return;
        CardArt.Repaint(_faces, _fourColour, height);
        CardArt.RepaintBack(_back, _design, height);
    }

    public GameAssets WithArt(GameAssets sounds) => sounds with
    {
        Faces = _faces,
        Back = _back,
        Felt = _felt,
        RepaintFaces = SetFourColour,
        RepaintBack = SetBack,
        RepaintFelt = SetFelt,
        KeepCardsFor = KeepCardsFor,
    };
}
