namespace Cadenzo.Engine;

/// <summary>One stored setting: an int, a float or a string.</summary>
internal readonly record struct StoredValue(StoredValueKind kind, int intValue, float floatValue, string? stringValue)
{
    public static StoredValue Int(int v) => new(StoredValueKind.Int, v, 0f, null);
    public static StoredValue Float(float v) => new(StoredValueKind.Float, 0, v, null);
    public static StoredValue String(string v) => new(StoredValueKind.String, 0, 0f, v);

    /// <summary>The higher of two numbers of one kind (best scores meet this way); null otherwise.</summary>
    public static StoredValue? Higher(StoredValue a, StoredValue b)
    {
        if (a.kind != b.kind) return null;
        return a.kind switch
        {
            StoredValueKind.Int => a.intValue >= b.intValue ? a : b,
            StoredValueKind.Float => a.floatValue >= b.floatValue ? a : b,
            _ => null,
        };
    }
}

internal enum StoredValueKind { Int, Float, String }
