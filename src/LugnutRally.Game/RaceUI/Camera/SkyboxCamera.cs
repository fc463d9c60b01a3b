using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The camera that draws the distant sky behind the race: it turns and zooms with whichever
/// camera is showing the race (the pre-race camera, then the chase camera) but never moves.
/// </summary>
public sealed class SkyboxCamera : Behaviour
{
    public static SkyboxCamera? instance;
    public static Camera? targetCam;
    public static Transform? targetTrans;

    public Camera? cam;
    public Transform? trans;

    public static void ResetForTests()
    {
        instance = null;
        targetCam = null;
        targetTrans = null;
    }

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        trans = transform;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetTargetCam(Camera newCam)
    {
        targetCam = newCam;
        targetTrans = newCam.transform;
        if (cam != null) cam.enabled = true;
        UpdateCamera();
    }

    protected override void LateUpdate()
    {
        if (targetCam != null && EngineObject.IsAlive(targetCam) && cam != null && targetTrans != null) UpdateCamera();
        else if (ChaseCam.instance?.cam is { } chase) SetTargetCam(chase);
    }

    public void UpdateCamera()
    {
        if (targetCam == null || targetTrans == null || cam == null || trans == null) return;
        trans.rotation = targetTrans.rotation;
        cam.fieldOfView = targetCam.fieldOfView;
    }

    public void DisableActiveCamera()
    {
        if (targetCam != null) targetCam.enabled = false;
        if (cam != null) cam.enabled = false;
    }
}

/// <summary>Put on a camera that should lead the sky camera whenever it comes on.</summary>
public sealed class SkyboxTrigger : Behaviour
{
    protected override void OnEnable() => Claim();
    protected override void Start() => Claim();

    private void Claim()
    {
        var own = GetComponent<Camera>();
        if (own != null) SkyboxCamera.instance?.SetTargetCam(own);
    }
}
