namespace Quiz;

/// <summary>The axis a grid scrolls along. Stored as int in scene data.</summary>
public enum UIScrollDirection
{
    horisontal = 1,
    vertical = 2,
}

/// <summary>How the cells are placed again once they are all added.</summary>
public enum UIScrollAlign
{
    none = 0,
    center = 1,
    fill = 2,
}

/// <summary>What a release does: fling on (soft) or travel to the next cell edge (hard).</summary>
public enum UIScrollingType
{
    soft = 0,
    hard = 1,
}
