using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>The desktop's share sheet: the link goes to the clipboard, and a toast says so.</summary>
public sealed class DesktopShareSheet(IClipboard clipboard, ISystemUi system) : IShareSheet
{
    public const string Copied = "Link copied to the clipboard";

    public void Share(string subject, string link)
    {
        clipboard.SetText(link);
        system.ShowToast(Copied, isLong: false);
    }
}
