namespace Keyfall.Core;

/// <summary>
/// The publisher's rating service as the game needs it: the store's in-app rating flow, the
/// store page, and word of what the player answered on the game's own prompt.
/// </summary>
public interface IRatingService
{
    void RequestInAppReview();
    void OpenStorePage();
    void PromptAnswered(bool accepted);
}
