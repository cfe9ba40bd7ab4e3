/*
 * Gives RequestMaker the pop-up text for a failed call: SomethingWrong gets the HTTP code
 * appended, RequestTimeout follows a stalled transfer, and AuthExpired follows a 401 or 403, after
 * the user has been signed out.
 */
namespace Tolvena.App.Core;

/// <summary>The user-visible texts of backend calls, translated when read, with their English defaults.</summary>
static class BackendTexts
{
    public static string SomethingWrong => LanguageController.GetTranslationForId("_something_wrong", "Something went wrong. Please try again.");

    public static string RequestTimeout => LanguageController.GetTranslationForId("_request_timeout", "Request Timeout: Please try again. ");

    public static string AuthExpired => LanguageController.GetTranslationForId("_auth_expired", " You authorization expired. please Sign in again.");

    public static string ProfileUpdated => LanguageController.GetTranslationForId("_profile_updated", "Profile Updated");
}
