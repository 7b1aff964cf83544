using System.Numerics;
using Spadework.Engine.Scene;

namespace Spadework.SceneSetup.Layout;

/// <summary>
/// The size a seat gives the cards it holds, relative to the seat's own units: the seat's scale sets how far
/// apart its cards lie, this sets how large each card is, so a hand can spread wider with cards no larger.
/// </summary>
public sealed class SeatLook : Component
{
    private float _cardScale = 1f;

    public float CardScale
    {
        get => _cardScale;
        set
        {
            if (_cardScale == value) return;
            _cardScale = value;
            for (int i = 0; i < GameObject.ChildCount; i++) GameObject.GetChild(i).GetComponent<CardFit>()?.Follow();
        }
    }
}

/// <summary>Gives a card the size of the seat that holds it, the moment it is put in a seat, and its own size elsewhere.</summary>
public sealed class CardFit : Component
{
    protected override void OnTransformParentChanged() => Follow();

    internal void Follow()
    {
        float scale = GameObject.Parent?.GetComponent<SeatLook>()?.CardScale ?? 1f;
        GameObject.LocalScale = new Vector3(scale, scale, 1f);
    }
}
