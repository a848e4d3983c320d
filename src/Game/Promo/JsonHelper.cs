using System.Text.Json;

namespace Glimvector.Game.Promo;

/// <summary>Reads the wrapped-array form <c>{"Items": [ ... ]}</c> for any record type.</summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Options = new()
    {
        // The records are plain fields; names match exactly and members not known are skipped.
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>The array under <c>Items</c>, its null entries left out; null when the text is not of that form.</summary>
    /// <param name="problem">Why the text was not read; empty when it was.</param>
    public static T[]? FromJson<T>(string json, out string problem) where T : class
    {
        problem = string.Empty;
        Wrapper<T>? wrapper;
        try
        {
            wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, Options);
        }
        // Downloaded text: bad syntax, a value of the wrong type, too deep, an escape that is no character.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
        if (wrapper?.Items is not { } items)
        {
            problem = "no Items array";
            return null;
        }
        return Array.FindAll(items, static item => item is not null)!;
    }

    private sealed class Wrapper<T>
    {
        public T?[]? Items { get; set; }
    }
}
