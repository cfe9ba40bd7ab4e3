using System.Collections;
using System.Globalization;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>
/// The one way the app reports usage: every event goes to the app analytics service (text parameters) and to the
/// product analytics service (typed properties, timed events, a people profile). A missing service is skipped.
/// </summary>
public static class AppAnalytics
{
    /// <summary>Product-analytics super property holding the signed-in user's id.</summary>
    public const string UserIdSuperProperty = "User_ID_p";

    /// <summary>People-profile property set once to the user's id.</summary>
    public const string UserIdProperty = "User_ID";

    static readonly KeyValuePair<string, string>[] NoParameters = [];
    static readonly KeyValuePair<string, object>[] NoProperties = [];

    static IAppAnalytics? App => Services.Find<IAppAnalytics>();

    static IProductAnalytics? Product => Services.Find<IProductAnalytics>();

    /// <summary>An event without parameters, its name unchanged. Timed, it starts the product service's clock for that
    /// name, which runs until the next untimed event of the same name.</summary>
    public static void LogMessage(string message, bool timed = false)
    {
        App?.LogEvent(message, NoParameters);
        if (Product is not { } product)
            return;
        if (timed)
            product.TimeEvent(message);
        else
            product.Track(message, NoProperties);
    }

    /// <summary>An event with parameters, in their order; blanks in the name become "_".</summary>
    public static void LogMessage(string message, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        var name = message.Replace(' ', '_');
        var entries = parameters as IReadOnlyCollection<KeyValuePair<string, object?>> ?? [.. parameters];
        AppEventsLoggerWithParameters(name, entries);
        ProductEventsLoggerWithParameters(name, entries);
    }

    /// <summary>One app analytics event: each value as text, entries without a value skipped.</summary>
    public static void AppEventsLoggerWithParameters(string message, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        if (App is not { } app)
            return;
        var text = new List<KeyValuePair<string, string>>();
        foreach (var (key, value) in parameters)
        {
            if (value is not null)
                text.Add(new(key, TextOf(value)));
        }
        app.LogEvent(message, text);
    }

    /// <summary>One tracked product event: integers, texts, booleans, floats and doubles keep their type; other values are skipped.</summary>
    public static void ProductEventsLoggerWithParameters(string message, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        if (Product is not { } product)
            return;
        var typed = new List<KeyValuePair<string, object>>();
        foreach (var (key, value) in parameters)
        {
            if (value is int or string or bool or float or double)
                typed.Add(new(key, value));
        }
        product.Track(message, typed);
    }

    /// <summary>Raises the people-profile counter named after param.</summary>
    public static void IncrementUserData(ProfileIncrementalValues param, int by) => Product?.Increment(param.ToString(), by);

    /// <summary>Empty on sign-out: a new anonymous identity with its counters seeded. Otherwise the user's id is attached.</summary>
    public static void IdentifyUser(string userID)
    {
        if (Product is not { } product)
            return;
        if (string.IsNullOrEmpty(userID))
        {
            product.UnregisterSuperProperty(UserIdSuperProperty);
            product.Reset();
            SeedCounters(product);
            return;
        }
        product.RegisterSuperProperty(UserIdSuperProperty, userID);
        product.SetOnce(UserIdProperty, userID);
    }

    /// <summary>Asks the product service to send its queue; the app-wide controller calls it on pause and resume.</summary>
    public static void Flush() => Product?.Flush();

    /// <summary>Sets each counter of the people profile to 0 unless it already holds a value.</summary>
    internal static void SeedCounters(IProductAnalytics product)
    {
        foreach (var counter in Enum.GetValues<ProfileIncrementalValues>())
            product.SetOnce(counter.ToString(), 0);
    }

    internal static IProductAnalytics? ProductService => Product;

    static string TextOf(object value) => value switch
    {
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable list => string.Join(", ", list.Cast<object?>().Select(v => v is null ? "" : TextOf(v))),
        _ => value.ToString() ?? "",
    };
}
