using Engine2D;

namespace Quiz;

/// <summary>The menu's frame; its pieces are placed by the scene data.</summary>
public class MainMenu_border : Component
{
    public GameObject? bgGO;
    public GameObject? leftBorderGO;
    public GameObject? righBorderGO;

    /// <summary>Called once at menu start-up; the frame needs no work at run time.</summary>
    public void GenerateBorder() { }
}
