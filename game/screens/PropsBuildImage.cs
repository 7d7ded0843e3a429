using System.Numerics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A slot marker of build mode: tapping it builds the chosen weapon on its slot.</summary>
public sealed class PropsBuildImage : Component
{
    const float MARKER_HEIGHT = 320f;

    public Image image = null!;
    public string propsName = "";
    public GamePlay _gamePlay = null!;
    public Tower _tower = null!;
    public Button button = null!;
    /// <summary>The marker's own rectangle: everything it shows, placed so that the picture's pivot stands on the slot.</summary>
    public Transform rectTransform = null!;
    /// <summary>Which build card showed this marker: a second card taken before the first is placed shows a second set.</summary>
    public int buildCard;

    protected override void OnCreate() => button.Clicked += OnClick;

    public void SetPropsImage(Picture? sprite, string propsName, GamePlay gamePlay, Tower tower)
    {
        var slot = tower.Transform.Position;
        Transform.Position = new Vector3(slot.X, slot.Y, -1f);
        image.Picture = sprite;
        this.propsName = propsName;
        _gamePlay = gamePlay;
        _tower = tower;
        if (sprite != null)
        {
            var size = new Vector2((float)sprite.Width / sprite.Height * MARKER_HEIGHT, MARKER_HEIGHT);
            var pivot = new Vector2(sprite.Pivot.X / sprite.Width, sprite.Pivot.Y / sprite.Height);
            var offset = (new Vector2(0.5f) - pivot) * size;
            rectTransform.LocalPosition = new Vector3(offset.X, offset.Y, 0);
            image.Size = size;
        }
        button.Size = image.Size;
    }

    public void OnClick()
    {
        var manager = GameManager.Instance;
        if (!manager.data.isRemoveAds && manager.CanShowInter())
            VeltoAdsSdk.ShowInterstitial(() => { }, "GamePlay_BuildWeaponBtn", new object[] { "level", manager.data.currentLevel });
        _tower.isHaveProps = true;
        image.Enabled = false;
        button.Enabled = false;
        manager.SpawnProps(propsName, _tower);
        // The slot is taken: so are the markers another waiting build card put on it.
        _gamePlay.RemoveBuildMarkers(marker => marker == this || marker._tower == _tower);
        var level = manager.currentLevelScript;
        if (level != null)
        {
            level.defaultTowerStartGame -= 1;
            // This card's other markers go; a build card taken before this one was placed keeps its own.
            if ((int)level.defaultTowerStartGame <= 0) _gamePlay.RemoveBuildMarkers(marker => marker.buildCard == buildCard);
        }
        // With no marker left, build mode must end, or earned offers would wait for ever.
        if (_gamePlay._towerBuilds.Count == 0) _gamePlay.HideTowerBuild();
    }
}
