namespace Tolvena.App.Core;

/// <summary>
/// The languages the app can speak. The numbers follow the platform's numbering of system languages
/// and are what the "LANGUAGE" preference stores, so they must never change.
/// </summary>
public enum AppLanguages
{
    NotSelected = -1,
    Chinese = 6,
    Czech = 7,
    English = 10,
    French = 14,
    German = 15,
    Indonesian = 20,
    Italian = 21,
    Korean = 23,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
    Georgian = 44,
    Armenian = 83,
}
