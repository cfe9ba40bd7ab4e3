using Tolvena.App.Experiences;

namespace Tolvena.App.Screens;

/// <summary>One page of an experience list as the backend answers it.</summary>
public sealed class ExperienceList
{
    public int per_page;
    public int total;
    public List<Experience>? data;
}
