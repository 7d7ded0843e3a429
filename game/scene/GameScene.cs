/*
 * Sets up a whole play session in one call to Build. Shared services and templates are registered
 * first, then come the camera, the managers and the spawner, then the canvas with its dialogs, and
 * last the session components and the tutorial. Objects made early are kept in locals and assigned
 * to the fields of later ones, so a step can only move if everything it reads is still built
 * before it.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Builds the scene "Game": camera, canvas and one of each game component, wired to one another.</summary>
public static class GameScene
{
    public const string NAME = "Game";

    /// <summary>Tiles of a dropped picture stand at twice the spawn point's height, just above the top of the screen.</summary>
    static readonly Vector3 SpawnPoint = new(0, 9, 0);
    /// <summary>
    /// With the size below, the zone spans x -8 to 8 and y 14.5 to 23.5. Tiles at twice the spawn
    /// point's height stand at y 18, inside it; moving SpawnPoint means checking this range again.
    /// </summary>
    static readonly Vector3 SpawnZoneCentre = new(0, 19, 0);
    static readonly Vector3 SpawnZoneSize = new(16, 9, 2);
    /// <summary>Pictures come as fast as the weapons can take them apart; tapping alone cannot keep up.</summary>
    const float SpawnDelay = 1.2f;

    public static void Build()
    {
        // The same events object goes to FieldFeedback and gets the dialog sound handler, so both
        // listen to this session's events.
        var events = FieldEvents.Fresh();
        FieldFeedback.Follow(events);
        events.DialogOpened += SoundBoard.Dialog;
        FieldLayers.Configure();
        FieldTemplates.Register();
        WorldSetup.Register();
        HandTemplate.Register();
        Runtime.Current.DrawList.Background = UiPalette.Sky;

        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.AddComponent<FieldFraming>();
        Backdrop.Build();

        new SceneObject("SoundBoard").AddComponent<SoundBoard>();
        new SceneObject("ShapeManager").AddComponent<ShapeManager>();
        new SceneObject("TilePool").AddComponent<TilePool>();
        new SceneObject("InputManager").AddComponent<InputManager>();
        WorldSetup.BuildEffects();
        WorldSetup.BuildCoinSpawner();
        WorldSetup.BuildPowerUpManager();
        var spawnShape = BuildSpawner();

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var gamePlay = GamePlayLayout.Build(canvas.Transform);
        // Taken before the dialogs become children of gamePlay and kept until
        // TutorialLayout.Build, which runs after they exist.
        var underDialogs = TutorialLayout.UnderDialogs(gamePlay);
        // PowerUpDialogLayout looks up the GamePlay component on this transform's owner, so
        // gamePlay must be built first. The cheat dialog two lines down needs the result.
        gamePlay.powerUpDialog = PowerUpDialogLayout.Build(gamePlay.Transform);
        gamePlay.replayDialog = DialogLayouts.Replay(gamePlay.Transform);
        gamePlay.cheat = DialogLayouts.Cheat(gamePlay.Transform, gamePlay.powerUpDialog);
        var winDialog = DialogLayouts.Win(canvas.Transform);
        var loading = DialogLayouts.Loading(canvas.Transform);

        var session = new SceneObject("GameManager");
        var data = session.AddComponent<GameData>();
        // Register also puts the level templates into Resources. Without a readable level file the
        // asset arrives with no levels, but the scene is still wired.
        data.dataScripableObject = LevelTemplates.Register();
        var levelEditor = session.AddComponent<LevelEditor>();
        var uiManager = session.AddComponent<UIManager>();
        var manager = session.AddComponent<GameManager>();
        // The manager and the level editor refer to each other, so both components are added
        // before either gets its fields.
        manager.data = data;
        manager.levelEditor = levelEditor;
        manager.uiManager = uiManager;
        manager.loadingScene = loading;
        levelEditor.gameManager = manager;
        levelEditor.gamePlay = gamePlay;
        levelEditor.spawnShape = spawnShape;
        uiManager.gamePlay = gamePlay;
        uiManager.winDialog = winDialog;

        var tutorial = new SceneObject("TutorialManager").AddComponent<TutorialManager>();
        tutorial.spawnShape = spawnShape;
        TutorialLayout.Build(canvas.Transform, underDialogs, gamePlay, tutorial);
        TutorialContent.Apply(tutorial);
    }

    /// <summary>The spawner with its trigger zone around where a new picture's tiles appear.</summary>
    static SpawnShape BuildSpawner()
    {
        var spawner = new SceneObject("SpawnShape");
        spawner.Transform.Position = SpawnZoneCentre;
        var zone = spawner.AddComponent<BoxCollider>();
        zone.Size = SpawnZoneSize;
        zone.IsTrigger = true;
        var point = new SceneObject("SpawnPos", spawner.Transform);
        // Set as Position, not LocalPosition: the parent already stands at y 19, so the point ends
        // up 10 units below it.
        point.Transform.Position = SpawnPoint;
        var spawnShape = spawner.AddComponent<SpawnShape>();
        spawnShape.spawnPos = point.Transform;
        spawnShape.pixelReader = spawner.AddComponent<PixelReader>();
        spawnShape.delaySpawnTime = SpawnDelay;
        return spawnShape;
    }
}
