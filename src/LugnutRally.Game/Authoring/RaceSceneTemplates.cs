namespace LugnutRally.Game.Authoring;

/// <summary>
/// The templates every race scene's cars and cameras make copies of at run time. Each race scene
/// registers them as it is built (again after a resources reset), so race code only loads them.
/// </summary>
public static class RaceSceneTemplates
{
    public static void Register()
    {
        AiHelperTemplate.Register();
        CameraTemplates.Register();
        EndRaceCamera.Register();
        EffectTemplates.Register();
    }
}
