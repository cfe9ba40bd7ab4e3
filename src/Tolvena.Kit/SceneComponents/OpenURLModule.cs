namespace Tolvena.Kit;

/// <summary>Opens an address of the content, at its start or when called: app links in the app, others outside it.</summary>
public class OpenURLModule : Behaviour
{
    public bool OpenOnAwake;
    public string URL = "";

    protected override void OnStart()
    {
        if (OpenOnAwake && !string.IsNullOrEmpty(URL))
            OpenUrl(URL);
        Enabled = false;
    }

    public void OpenUrl(string address)
    {
        if (!string.IsNullOrWhiteSpace(address))
            KitLinks.Open(address.Trim());
    }
}
