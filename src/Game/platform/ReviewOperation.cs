namespace BattleSandbox.Game.Platform;

/// <summary>
/// A request to the review service that completes later, on the main thread: the game waits across
/// frames until <see cref="IsDone"/>, then reads <see cref="Error"/> and <see cref="Result"/>.
/// </summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    /// <summary>The review info of a successful review-flow request; null otherwise.</summary>
    public ReviewInfo? Result { get; private set; }

    public void Complete(ReviewErrorCode error, ReviewInfo? result = null)
    {
        if (IsDone) return;
        Error = error;
        Result = error == ReviewErrorCode.NoError ? result : null;
        IsDone = true;
    }

    public static ReviewOperation Failed(ReviewErrorCode error)
    {
        var op = new ReviewOperation();
        op.Complete(error);
        return op;
    }
}
