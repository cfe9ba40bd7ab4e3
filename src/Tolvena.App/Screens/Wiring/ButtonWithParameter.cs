using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>A button and the one value its action needs (a page number, a referral text).</summary>
public sealed record ButtonWithParameter<T>(Button? Button, T Parameter);

/// <summary>A button and the two values its action needs (an address and whether it opens inside the app).</summary>
public sealed record ButtonWithParameter<T1, T2>(Button? Button, T1 First, T2 Second);
