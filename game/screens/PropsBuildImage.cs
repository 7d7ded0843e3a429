using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A slot marker of build mode: tapping it builds the chosen weapon on its slot.</summary>
public sealed class PropsBuildImage : Component
{
    public Image image = null!;
    public string propsName = "";
    public GamePlay? _gamePlay;
    public Tower? _tower;
    public Button button = null!;

    public void SetPropsImage(Picture? sprite, string propsName, GamePlay gamePlay, Tower tower)
    {
    }

    public void OnClick()
    {
    }
}
