namespace Tolvena.Engine.Rendering;

public enum BlendMode
{
    /// <summary>Opaque: the fragment replaces what is there.</summary>
    Off,

    /// <summary>Classic transparency: source × alpha + destination × (1 − alpha).</summary>
    Alpha,

    /// <summary>Colour already multiplied by alpha.</summary>
    Premultiplied,

    Additive,

    Multiply,
}

public enum CullMode
{
    /// <summary>Both faces are drawn.</summary>
    Off,

    Front,

    Back,
}

public enum CompareFunction
{
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}

public enum StencilOp
{
    Keep,
    Zero,
    Replace,
    IncrementSaturate,
    DecrementSaturate,
    Invert,
    IncrementWrap,
    DecrementWrap,
}

/// <summary>How a material's alpha is used.</summary>
public enum AlphaMode
{
    Opaque,

    /// <summary>Fragments below the cutoff are discarded.</summary>
    Mask,

    /// <summary>Blended and drawn back to front after opaque surfaces.</summary>
    Blend,
}
