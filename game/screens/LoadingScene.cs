using System.Collections;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Covers the field while a level starts and holds the game in LOADING until its bar is full.</summary>
public sealed class LoadingScene : Panel
{
    public Image loadingFill = null!;

    public void LoadScene(float duration)
    {
        Show();
        CollectionPacing.AtLoadingScreen();
        StartRoutine(WaitForLoadingBar(duration));
    }

    public IEnumerator WaitForLoadingBar(float seconds)
    {
        GameManager.Instance.state = GameState.LOADING;
        loadingFill.FillAmount = 0f;
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            elapsed += Time.DeltaTime;
            loadingFill.FillAmount = Math.Min(1f, elapsed / seconds);
            if (elapsed >= seconds)
            {
                GameManager.Instance.state = GameState.PLAYING;
                Hide();
            }
            yield return null;
        }
    }
}
