using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Keeps the card dialog's title just above its highest card, so that a second row of cards never covers it.</summary>
public sealed class TitleAboveCards : Component
{
    /// <summary>The cards' parent, in the same space as the title.</summary>
    public Transform cards = null!;
    /// <summary>From the top edge of the highest card to the title's centre.</summary>
    public float gap;

    protected override void OnFrame()
    {
        float highest = 0f;
        foreach (var card in cards.Children) highest = Math.Max(highest, card.LocalPosition.Y);
        float y = highest + CardTemplate.HEIGHT / 2 + gap;
        var p = Transform.LocalPosition;
        if (p.Y != y) Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
