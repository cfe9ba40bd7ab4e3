using System.Numerics;

namespace Tolvena.Engine.UI;

/// <summary>A coloured edge around the graphic on the same object: a border for shapes, a halo for text.</summary>
public sealed class Outline : Behaviour
{
    public Color EffectColor = Color.Black;

    /// <summary>Thickness in canvas units (X and Y; shapes use the larger).</summary>
    public Vector2 EffectDistance = new(1, 1);
}
