using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Game.Frontend;
using Glimvector.Game.Player;
using Glimvector.Game.Promo;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Level;

/// <summary>
/// Puts the level controller into a built level world: the HUD and panels, the controller's object with its
/// tutorial, every field wired, the pointers on the vehicles' arrows, and the ad facade for the run.
/// </summary>
public static class LevelControllerWiring
{
    /// <summary>The scene object that carries the level controller and its companions.</summary>
    public const string ControllerObjectName = "GameManager";

    public static GameManager Attach(Scene scene, LevelWorld world)
    {
        // The level's first request goes out when the controller starts, so the facade must already exist;
        // while no earlier scene carries it, the level makes one (a duplicate removes itself at once).
        Allads.Create(scene.Runtime.Scenes);

        var hud = LevelHudBuilder.Build(scene);
        hud.Root.GetComponent<LevelHudControls>()!.UseDrives(world.Drives);

        for (int i = 0; i < world.pl_arrow.Length; i++)
        {
            var pointer = world.pl_arrow[i].GetComponent<lookAt>() ?? world.pl_arrow[i].AddComponent<lookAt>();
            pointer.arrow = world.ArrowMeshes[i];
        }

        var holder = scene.Create(ControllerObjectName);
        holder.AddComponent<AudioSource>();
        var gm = holder.AddComponent<GameManager>();
        var tutorial = holder.AddComponent<Tutorials>();
        tutorial.tutorialPanel = hud.tutorialPanel;
        tutorial.gm = gm;

        WireWorld(gm, world);
        WireHud(gm, hud);
        gm.Leveltext = MissionTexts.Copy();
        // The player starts every level in a car.
        gm.enteredcar = true;
        gm.enteredbike = false;

        BindHandlers(hud, tutorial, world);
        return gm;
    }

    private static void WireWorld(GameManager gm, LevelWorld world)
    {
        gm.Player = [.. world.Player];
        gm.pl_arrow = [.. world.pl_arrow];
        gm.Player_wings = [.. world.Player_wings];
        gm.MainCamera = world.MainCamera;
        gm.destroymat = world.destroymat;
        gm.PlayerPos = [.. world.PlayerPos];
        gm.Levels = [.. world.Levels];
        gm.carstochse = [.. world.carstochse];
        gm.Success = world.Success;
        gm.Failsound = world.Failsound;
        gm.sound_touch = world.sound_touch;
        gm.checksound = world.checksound;
        gm.FishModel_Level = [.. world.FishModel_Level];
    }

    private static void WireHud(GameManager gm, LevelHud hud)
    {
        gm.CFPP = hud.CFPP;
        gm.FlyInstr = hud.FlyInstr;
        gm.raceintr = hud.raceintr;
        gm.fly = hud.fly;
        gm.rescueintrc = hud.rescueintrc;
        gm.rescueintrc1 = hud.rescueintrc1;
        gm.MainCanvas = hud.MainCanvas;
        gm.othercanvas = hud.othercanvas;
        gm.canvasother = hud.canvasother;
        gm.ControlCanvas = hud.ControlCanvas;
        gm.BikeCanvas = hud.BikeCanvas;
        gm.Unlocked_PopUp = hud.Unlocked_PopUp;
        gm.Success_PopUp = hud.Success_PopUp;
        gm.RateUs_PopUp = hud.RateUs_PopUp;
        gm.Pause_PopUp = hud.Pause_PopUp;
        gm.Failed_PopUp = hud.Failed_PopUp;
        gm.SkipLevel_PopUp = hud.SkipLevel_PopUp;
        gm.LvlInfo_PopUp = hud.LvlInfo_PopUp;
        gm.Pause_button = hud.Pause_button;
        gm.Info_button = hud.Info_button;
        gm.LvlInfoOk_button = hud.LvlInfoOk_button;
        gm.CarControlType_button = hud.CarControlType_button;
        gm.EnterCar = hud.EnterCar;
        gm.EnterBike = hud.EnterBike;
        gm.fastrunbutton = hud.fastrunbutton;
        gm.LevelInfo = hud.LevelInfo;
        gm.Timeremain = hud.Timeremain;
        gm.ScoreText = hud.ScoreText;
        gm.ScoreObtainedtext = hud.ScoreObtainedtext;
        gm.Timebar = hud.Timebar;
    }

    /// <summary>
    /// Binds each HUD button to the handler it is made for. Buttons for handlers not written yet (the level-info
    /// OK button's <c>startok</c>, pause, the panels' buttons, the control-type menu, fly, enter and sprint)
    /// stay unbound: bind them here, by handler name, as their handlers arrive.
    /// </summary>
    private static void BindHandlers(LevelHud hud, Tutorials tutorial, LevelWorld world)
    {
        hud.Bind("tutorialOk", tutorial.tutorialOk);
        // The choices set the driving package's input mode of the selected vehicle, beside the menu's own handlers.
        hud.Bind("UseSimpleButtons", () => world.Drives[gameplay.count].UseButtons());
        hud.Bind("UseAccelerometer", () => world.Drives[gameplay.count].UseTilt());
        hud.Bind("UseSteeringWheel", () => world.Drives[gameplay.count].UseSteeringWheel());
    }
}
