namespace Glimvector.Engine.Platform;

/// <summary>
/// The answer to a text request. <see cref="NetworkError"/> is true when there is no usable answer at all
/// (no connection, time-out, refused address, answer too large); an HTTP error status with a body still
/// carries the body in <see cref="Text"/>, for the caller to judge.
/// </summary>
public sealed record WebTextResult(bool NetworkError, int StatusCode, string? Text, string Error)
{
    public static WebTextResult Ok(string text, int statusCode = 200) => new(false, statusCode, text, string.Empty);

    public static WebTextResult Failed(string error, int statusCode = 0) => new(true, statusCode, null, error);
}

/// <summary>
/// The answer to a picture request: the picture decoded to RGBA, 8 bits a channel, rows top first.
/// A picture that cannot be decoded or breaks the caps is a failed request (<see cref="NetworkError"/>);
/// an HTTP error status gives no picture, the status and an error text.
/// </summary>
public sealed record WebImageResult(bool NetworkError, int StatusCode, byte[]? Rgba, int Width, int Height, string Error)
{
    public static WebImageResult Ok(byte[] rgba, int width, int height, int statusCode = 200) =>
        new(false, statusCode, rgba, width, height, string.Empty);

    public static WebImageResult Failed(string error, int statusCode = 0) => new(true, statusCode, null, 0, 0, error);

    public static WebImageResult HttpError(int statusCode, string error) => new(false, statusCode, null, 0, 0, error);
}

/// <summary>HTTP GET of a text or a picture. Never throws; a cancelled request is a failed one.</summary>
public interface IWebRequests
{
    Task<WebTextResult> GetTextAsync(string url, CancellationToken ct);

    Task<WebImageResult> GetImageAsync(string url, CancellationToken ct);
}
