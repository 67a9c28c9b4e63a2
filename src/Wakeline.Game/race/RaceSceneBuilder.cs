/*
 * Builds the race scene in a single pass around one GameController, which Build creates first and
 * hands to its helpers. The helpers and Build store what they make on the controller's fields, and
 * later steps read those fields back, so the order of calls matters. The cameras must exist before
 * the jet skis, which take SideCam and the main camera's LensDrops. The stunt parent must exist
 * before its boxes, and the screen before the levels that receive it.
 */
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Assembles the race scene (build index 1): water, sky, cameras, the race screen, the
/// three player jet skis and the fifteen levels, wired as the race director expects.</summary>
public sealed partial class RaceSceneBuilder : ISceneBuilder
{
    private readonly GameData _data;

    public RaceSceneBuilder(GameData data) => _data = data;

    public string Name => "Race";

    public void Build(Engine e)
    {
        // A race opened straight from the command line starts the ad system as the menu would have.
        if (e.Scenes.LoadCount == 1) e.Services.Get<IAdsStartup>()?.MenuSceneCreated(e);

        var gcObject = e.CreateObject("GameController");
        var gc = gcObject.AddComponent<GameController>();
        gc.CheckPointSound = SceneKit.Sound(e, "CheckPointSound", gcObject.Transform, ClipSynth.Beep, volume: 0.6f);
        SceneKit.Music(e, ClipSynth.RaceTheme);

        BuildWater(e, gc);
        BuildCameras(e, gc);
        var ui = BuildScreen(e, gc);
        gc.uic = ui;
        gc.forceDirection = e.CreateObject("ForceDirection").Transform;
        gc.stuntParent = e.CreateObject("StuntParent").Transform;
        var boxes = BuildStuntBoxes(e, gc.stuntParent);

        var boats = new SceneObject[_data.JetSkis.Count];
        // The number of jet skis follows the data list, and each one leaves this loop inactive.
        // The main camera is already there, so GetComponent finds the LensDrops that BuildCameras
        // added.
        for (int i = 0; i < boats.Length; i++)
        {
            var ski = JetSkiFactory.Build(e, $"PlayerJetSki_{i + 1}", null, _data.JetSkis[i], isAI: false, gc);
            ski.camWork = gc.SideCam;
            ski.lensDrops = gc.PlayerCamComponent.GetComponent<LensDrops>();
            var set = JetSkiFactory.AddStuntSensor(e, ski, gc);
            // Each stunt set gets the same array, so the isTaken flags on the boxes are shared
            // between the jet skis rather than kept per ski.
            set.allPoints = boxes;
            ski.SceneObject.SetActive(false);
            boats[i] = ski.SceneObject;
        }
        gc.PlayerBoats = boats;

        var levels = new LevelManager[_data.Levels.Count];
        // Level numbers start at 1 while the list starts at 0, so the data at index 0 becomes
        // level 1.
        for (int i = 0; i < levels.Length; i++) levels[i] = BuildLevel(e, i + 1, _data.Levels[i], gc, ui);
        gc.Levels = levels;

        if (e.Config.GetBool(ConfigKeys.Autopilot)) e.CreateObject("Autopilot").AddComponent<Autopilot>(a => a.gc = gc);
    }

    private static void BuildCameras(Engine e, GameController gc)
    {
        var main = e.CreateObject("MainCamera");
        var cam = main.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.Depth = 0f;
            // Both cameras start disabled. UIController.ToggleSideView does nothing until one of
            // them is enabled.
            c.Enabled = false;
        });
        main.AddComponent<CameraShake>();
        // One player setting switches motion blur, radial blur and lens drops together.
        bool blur = DesktopSettings.IsOn(e.Prefs, DesktopSettings.Blur);
        DesktopSettings.ApplyGraphics(e);
        gc.motionBlur = main.AddComponent<MotionBlur>(b => b.Enabled = blur);
        gc.radialBlur = main.AddComponent<RadialBlur>(b => b.Enabled = blur);
        main.AddComponent<LensDrops>(d => d.Enabled = blur);
        gc.PlayerCamera = main.AddComponent<FollowCamera>();
        var free = main.AddComponent<FreeLookCamera>();
        free.enabled = false;
        gc.PlayerCamComponent = cam;

        var pivot = e.CreateObject("SideCamPivot");
        var sideCam = e.CreateObject("SideCamera", pivot.Transform);
        sideCam.Transform.LocalPosition = new Vector3(15f, 3f, -10f);
        // A depth above the main camera's 0 keeps the two apart. ToggleSideView later replaces it
        // with the main camera's depth plus 0.5.
        sideCam.AddComponent<Camera>(c => { c.Enabled = false; c.Depth = 1f; c.FieldOfView = 50f; });
        gc.SideCam = pivot.AddComponent<LookAtTarget>(l => { l.CamPivot = pivot.Transform; l.mTransCam = sideCam.Transform; });
        gc.cameraPivot = pivot.Transform;
    }

    /// <summary>Four boxes around the nose's circle in the stunt frame: ahead (where the sensor
    /// rests, so it starts nothing), above, behind and below.</summary>
    private static SceneObject[] BuildStuntBoxes(Engine e, Transform stuntParent)
    {
        // The order is part of the contract: StuntManager addresses these boxes by index 0 to 3.
        // The centres lie 1.6 from the point (0, 0.3, 0), for example 1.9 - 0.3 above and 0.3 +
        // 1.3 below. General marks the one box that cannot start a stunt.
        var layout = new (string name, Vector3 pos, StuntPointType type)[]
        {
            ("StuntBoxTop", new(0, 1.9f, 0), StuntPointType.BackFlip),
            ("StuntBoxBack", new(0, 0.3f, -1.6f), StuntPointType.BackFlip),
            ("StuntBoxBottom", new(0, -1.3f, 0), StuntPointType.FrontFlip),
            ("StuntBoxFront", new(0, 0.3f, 1.6f), StuntPointType.General),
        };
        var boxes = new SceneObject[layout.Length];
        for (int i = 0; i < layout.Length; i++)
        {
            var o = e.CreateObject(layout[i].name, stuntParent);
            o.Transform.LocalPosition = layout[i].pos;
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.2f, 0.9f, 0.9f); c.IsTrigger = true; });
            // A local per pass is captured instead of the loop variable, which all passes share
            // and which ends at 4, past the last entry.
            var type = layout[i].type;
            o.AddComponent<StuntBox>(b => b.pointType = type);
            boxes[i] = o;
        }
        return boxes;
    }
}
