using Keyfall.Core;
using Keyfall.Engine.Logging;

namespace Keyfall.Platform;

/// <summary>
/// Our stand-in for the publisher's rating service. There is no store to send the player to:
/// each request and each answer on the prompt is logged and reported like any analytics event.
/// </summary>
public sealed class LocalRating : IRatingService
{
    public void RequestInAppReview() => Report("Rate_InApp_Request", "Rating: in-app rating flow requested");

    public void OpenStorePage() => Report("Rate_StorePage_Request", "Rating: store page requested");

    public void PromptAnswered(bool accepted) =>
        Report(accepted ? "Rate_Prompt_Yes" : "Rate_Prompt_No", "Rating prompt answered: " + (accepted ? "yes" : "no"));

    private static void Report(string eventName, string line)
    {
        Log.Info(line);
        SDKBundle.TrackCustomEvent(eventName, System.Array.Empty<object>());
    }
}
