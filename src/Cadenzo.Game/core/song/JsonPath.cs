namespace Cadenzo;

/// <summary>
/// Where a value stands in a JSON document ("notes[3].time"), kept as its parts and only turned into
/// text when an error message needs it, so reading a large chart builds no path strings.
/// </summary>
internal readonly struct JsonPath
{
    private readonly string? parent;
    private readonly int index;
    private readonly string? field;

    private JsonPath(string? parent, int index, string? field)
    {
        this.parent = parent;
        this.index = index;
        this.field = field;
    }

    public static implicit operator JsonPath(string path) => new(path, -1, null);

    /// <summary>Entry <paramref name="i"/> of the array at this path.</summary>
    public JsonPath Item(int i) => field == null && index < 0 ? new(parent, i, null) : new(ToString(), i, null);

    /// <summary>Key <paramref name="name"/> of the object at this path.</summary>
    public JsonPath Field(string name) => field == null ? new(parent, index, name) : new(ToString(), -1, name);

    public override string ToString()
    {
        string text = parent ?? "";
        if (index >= 0) text += "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
        if (field != null) text += "." + field;
        return text;
    }
}
