using Engine2D;

namespace Quiz;

/// <summary>One step of a search path: a member name met in a node of the given kind.</summary>
public struct JSONOControllerStruct
{
    public JSONNodeType type;
    public string key;

    public JSONOControllerStruct(JSONNodeType type, string key)
    {
        this.type = type;
        this.key = key;
    }
}

/// <summary>
/// Finds a value in a parsed JSON tree by a path of member names. The steps are matched one after another by
/// names met anywhere below the start node, depth first in document order, not only by direct children.
/// The search state is class-wide, so one search must finish before the next begins (main thread only).
/// </summary>
public static class JSONOController
{
    private static JSONNode? retval;
    private static List<JSONOControllerStruct> findList = new();

    static JSONOController()
    {
        Platform.OnBind(() =>
        {
            retval = null;
            findList = new List<JSONOControllerStruct>();
        });
    }

    public static JSONNode? GetObject(JSONNode? _obj, string _key) =>
        GetObject(_obj, new List<JSONOControllerStruct> { new(JSONNodeType.OBJECT, _key) });

    public static JSONNode? GetObject(JSONNode? _obj, string[] keyArr) =>
        GetObject(_obj, keyArr.Select(k => new JSONOControllerStruct(JSONNodeType.OBJECT, k)).ToList());

    public static JSONNode? GetObject(JSONNode? _obj, List<JSONOControllerStruct> _findList)
    {
        // The walk consumes its steps; a copy leaves the caller's list whole for another search.
        findList = new List<JSONOControllerStruct>(_findList);
        retval = null;
        accessData(_obj);
        var result = retval;
        retval = null;
        return result;
    }

    /// <summary>One step of the walk.</summary>
    public static void accessData(JSONNode? obj)
    {
        if (retval is not null) return;
        if (findList.Count == 0)
        {
            retval = obj;
            return;
        }
        if (obj is null) return;
        switch (obj.type)
        {
            case JSONNodeType.ARRAY:
                foreach (var item in obj.list) accessData(item);
                break;
            case JSONNodeType.OBJECT:
                for (int i = 0; i < obj.list.Count && retval is null; i++)
                {
                    if (findList.Count > 0 && findList[0].type == obj.type && findList[0].key == obj.keys[i])
                        findList.RemoveAt(0);
                    accessData(obj.list[i]);
                }
                break;
        }
    }
}
