namespace Vell.Platform.Services.Ads;

/// <summary>What the network reports when an ad cannot be shown: a numeric code, a message and a cause.</summary>
public class AdError
{
    readonly int code;
    readonly string message;
    readonly AdError? cause;

    public AdError(int code, string message, AdError? cause = null)
    {
        this.code = code;
        this.message = message;
        this.cause = cause;
    }

    public int GetCode() => code;

    public string GetMessage() => message;

    public AdError? GetCause() => cause;

    /// <summary>The full text form, cause included.</summary>
    public override string ToString() =>
        $"{{ Code: {code}, Message: \"{message}\", Domain: \"{AdNetwork.Domain}\", Cause: {(cause is null ? "null" : cause.ToString())} }}";
}

/// <summary>Why an ad did not load.</summary>
public sealed class LoadAdError(int code, string message, AdError? cause = null) : AdError(code, message, cause);

/// <summary>The error codes the stand-in network uses.</summary>
public static class AdErrorCode
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NoFill = 3;
    public const int NotReady = 4;
    public const int AlreadyShowing = 5;
    public const int NotInitialized = 6;
}

public sealed class AdFailedToLoadEventArgs(LoadAdError error) : EventArgs
{
    public LoadAdError LoadAdError { get; } = error;
}

public sealed class AdErrorEventArgs(AdError error) : EventArgs
{
    public AdError AdError { get; } = error;
}
