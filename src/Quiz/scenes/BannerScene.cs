using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>The banner's scene data: the controller in its corner and the banner template it copies.</summary>
internal static class BannerScene
{
    public const string ControllerName = "AdsController";
    public const string BannerName = "AdsObject";

    /// <summary>The controller under <paramref name="parent"/>, with its template waiting inactive beneath it.</summary>
    public static AdsController Controller(Engine2D.Engine e, AdsController.ADS_POSITION corner, AdsController.ADS_SHOW from, Transform? parent = null)
    {
        var go = SceneKit.Object(e, ControllerName, Vector3.Zero, parent);
        var controller = go.AddComponent<AdsController>();
        controller.adsPos = corner;
        controller.adsShow = from;
        controller.prefab_Ads = Template(e, go.transform);
        return controller;
    }

    /// <summary>
    /// The ten-unit plane turned to face the camera: lying in x–z it is tipped up by −90° about x, so that its top
    /// edge points up, and turned half a turn about y, which mirrors it left to right until the negative x scale
    /// of the picture turns it back.
    /// </summary>
    private static AdsObject Template(Engine2D.Engine e, Transform parent)
    {
        var go = new GameObject(e, BannerName, parent);
        go.SetActive(false);
        go.transform.localEulerAngles = new Vector3(-90f, 180f, 0f);
        go.AddComponent<MeshFilter>().mesh = Mesh.Plane;
        go.AddComponent<MeshRenderer>().material = new Material(Material.AlphaBlendedShader);
        var banner = go.AddComponent<AdsObject>();
        banner.useTouchBy = touchType.touchTestBy_collider;
        return banner;
    }
}
