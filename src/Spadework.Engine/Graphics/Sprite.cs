namespace Spadework.Engine.Graphics;

/// <summary>A named image drawn in the world; the name of a card's face becomes the card object's name.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }

    public override string ToString() => Name;
}
