namespace Tolvena.App.Core;

/// <summary>Signs the profile page out when the profile screen is the one shown; does nothing otherwise.</summary>
public interface IProfilePage
{
    void SignOutIfShown();
}
