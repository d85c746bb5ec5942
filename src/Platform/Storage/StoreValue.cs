namespace Trailbreaker.Platform.Storage;

/// <summary>The type of a stored entry. The numbers are the type codes written in the file's kind column.</summary>
public enum StoreKind : byte
{
    Int = 1,
    Float = 2,
    Text = 3,
}

/// <summary>One typed value of the store: a 32-bit int, a 32-bit float or a text (never null).</summary>
public readonly record struct StoreValue(StoreKind Kind, int Int, float Float, string Text)
{
    public static StoreValue Of(int value) => new(StoreKind.Int, value, 0f, "");
    public static StoreValue Of(float value) => new(StoreKind.Float, 0, value, "");
    public static StoreValue Of(string? value) => new(StoreKind.Text, 0, 0f, value ?? "");

    public override string ToString() => Kind switch
    {
        StoreKind.Int => $"{Int} (int)",
        StoreKind.Float => $"{StoreJson.FormatFloat(Float)} (float)",
        _ => $"\"{Text}\" (text)",
    };
}
