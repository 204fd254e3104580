namespace Engine2D;

/// <summary>Kinds of <see cref="JSONNode"/>; the numbers are fixed because scripts compare them.</summary>
public enum JSONNodeType
{
    NULL = 0,
    STRING = 1,
    NUMBER = 2,
    OBJECT = 3,
    ARRAY = 4,
    BOOL = 5,
}

/// <summary>
/// One node of a parsed JSON document. Objects and arrays keep their children in document order;
/// for an object <see cref="keys"/> runs parallel to <see cref="list"/>, and a repeated member
/// name is simply a further member.
/// </summary>
public sealed class JSONNode
{
    public JSONNodeType type;

    /// <summary>Children of an object or array; empty for every other kind.</summary>
    public List<JSONNode> list = new();

    /// <summary>Member names of an object, parallel to <see cref="list"/>; empty for every other kind.</summary>
    public List<string> keys = new();

    /// <summary>Text of a string node, with escapes decoded; "" for every other kind.</summary>
    public string str = "";

    /// <summary>Value of a number node as a 32-bit float.</summary>
    public float n;

    /// <summary>Value of a number node at full double precision.</summary>
    public double d;

    /// <summary>Value of a bool node.</summary>
    public bool b;

    public JSONNode(JSONNodeType type) => this.type = type;

    public static JSONNode Null() => new(JSONNodeType.NULL);
    public static JSONNode String(string value) => new(JSONNodeType.STRING) { str = value };
    public static JSONNode Number(double value) => new(JSONNodeType.NUMBER) { d = value, n = (float)value };
    public static JSONNode Bool(bool value) => new(JSONNodeType.BOOL) { b = value };

    public bool IsContainer => type is JSONNodeType.OBJECT or JSONNodeType.ARRAY;

    public override string ToString() => type switch
    {
        JSONNodeType.STRING => "\"" + str + "\"",
        JSONNodeType.NUMBER => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        JSONNodeType.BOOL => b ? "true" : "false",
        JSONNodeType.OBJECT => $"object({list.Count})",
        JSONNodeType.ARRAY => $"array({list.Count})",
        _ => "null",
    };
}
