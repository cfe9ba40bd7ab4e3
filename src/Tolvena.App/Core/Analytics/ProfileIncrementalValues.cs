namespace Tolvena.App.Core;

/// <summary>The people-profile counters; each name is the profile property it raises.</summary>
public enum ProfileIncrementalValues
{
    mediaViews = 0,
    video = 4,
    photo = 5,
    gif = 6,
}
