using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>One cell of a scrolling grid: its size and the content object shown in it.</summary>
public class UIScrollItem : Component
{
    private Vector2 itemSize;
    private GameObject? childObj;

    /// <summary>The cell's width and height in world units.</summary>
    public Vector2 ItemSize
    {
        get => itemSize;
        set => itemSize = value;
    }

    /// <summary>The content shown in the cell; setting it makes it a child of the cell, centred on it.</summary>
    public GameObject? ChildObj
    {
        get => childObj;
        set
        {
            childObj = value;
            if (value is null) return;
            value.transform.SetParent(transform, true);
            value.transform.localPosition = Vector3.Zero;
        }
    }
}
