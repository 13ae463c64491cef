using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using ZarnGames.InputSystem;

namespace Game.Tests;

/// <summary>A game scene built in code around the real UI and player templates, on a 1080 x 1920 window (one pixel per UI unit).</summary>
internal sealed class PlayScene
{
    public required Camera camera;
    public required UIManager ui;
    public required JoystickMovement joystick;
    public required PlayerMovementJoystickExample movement;

    /// <summary>Loads the scene and runs its start; the camera looks down at the origin from the south, turned by <paramref name="cameraYaw"/>.</summary>
    public static PlayScene Load(SceneTypes sceneType = SceneTypes.Game, float cameraYaw = 0f, bool withPlayer = true)
    {
        Host.SetScreenSize(1080, 1920);
        Host.SetBuildList([new SceneDefinition("Play", scene => Build(scene, sceneType, cameraYaw))]);
        Host.LoadSceneNow(0);
        SceneObject.Instantiate(Content.Template("GameUI"));
        if (withPlayer) SceneObject.Instantiate(Content.Template("Player"), Vector3.Zero, Quaternion.Identity);
        Host.Step(1);
        return new PlayScene
        {
            camera = Camera.main!,
            ui = UIManager.instance!,
            joystick = JoystickMovement.Instance!,
            movement = PlayerMovementJoystickExample.Instance!,
        };
    }

    private static void Build(Scene scene, SceneTypes sceneType, float cameraYaw)
    {
        var managers = scene.CreateObject("Managers");
        managers.AddComponent<SceneSystem>().sceneType = sceneType;
        managers.AddComponent<GameManager>();
        managers.AddComponent<PreferenceManager>();

        var cam = scene.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.transform.rotation = Mathf.Euler(50f, cameraYaw, 0f);
    }

    public Vector2 JoystickRest => joystick.joystickOriginalPos;
}
