/*
 * Turns addresses, mail recipients and phone numbers into links and hands them to the platform's
 * link opener. The overloads unwrap a holder, reference or event argument down to a string,
 * SendMailTo and CallTo put their scheme in front, and all paths end in OpenUrl(string), which
 * alone checks for empty text and talks to the opener.
 */
using System.Globalization;
using Tolvena.Platform;

namespace Tolvena.Kit;

/// <summary>Opens web, mail and phone links of the content through the phone's link opener, which refuses other schemes.</summary>
public class OpenUrlModule : TolvenaModule
{
    public bool openOnAwake;
    public StringReference targetUrl = new();

    protected override void OnStart()
    {
        // The component disables itself only after an attempt to open; with an empty address it
        // stays enabled.
        if (openOnAwake && !string.IsNullOrEmpty(targetUrl.GetValue))
        {
            OpenSelectedUrl();
            Enabled = false;
        }
    }

    public void OpenUrl(string address)
    {
        // Also catches the nulls that the other OpenUrl overloads pass on when their holder or
        // reference is missing.
        if (string.IsNullOrEmpty(address))
            return;
        if (Services.Find<ILinkOpener>() is not { } opener)
        {
            Log.Warning($"There is no link opener for {address}");
            return;
        }
        if (!opener.Open(address))
            Log.Warning($"The link {address} was refused");
    }

    public void OpenUrl(ModuleValueHolder holder) => OpenUrl(holder.OrNone()?.GetString!);

    public void OpenUrl(StringReference reference) => OpenUrl(reference?.GetValue!);

    public void OpenUrl(EventArgumentHolder argument) => OpenUrl(argument?.ValueHolder!);

    public void SendMailTo(string address) => OpenUrl("mailto:" + address + "?subject=&body=");

    public void SendMailTo(ModuleValueHolder holder) => SendMailTo(holder.OrNone()?.GetString!);

    public void SendMailTo(StringReference reference) => SendMailTo(reference?.GetValue!);

    public void CallTo(string number) => OpenUrl("tel:" + number);

    public void CallTo(ModuleValueHolder holder) => CallTo(holder.OrNone()?.GetString!);

    /// <summary>
    /// An int cannot carry leading zeros or a plus sign, so numbers that need them must come as
    /// text.
    /// </summary>
    public void CallTo(int number) => CallTo(number.ToString(CultureInfo.InvariantCulture));

    public void OpenSelectedUrl() => OpenUrl(targetUrl.GetValue!);

    public void OpenSelectedUrlAsEmail() => SendMailTo(targetUrl.GetValue!);

    public void OpenSelectedUrlAsCall() => CallTo(targetUrl.GetValue!);
}
