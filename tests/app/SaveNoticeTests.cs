using Gearfall.Platform;

namespace Gearfall.App.Tests;

public sealed class SaveNoticeTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("gearfall-notice-").FullName;
    readonly Runtime _runtime = new();

    public SaveNoticeTests() => new SceneObject("Main Camera").AddComponent<Camera>();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string? Shown()
    {
        var overlay = _runtime.DrawList.Overlay;
        return overlay.Any(d => d.Text == SaveNotice.Title) ? overlay.Last(d => d.Kind == UiKind.Text).Text : null;
    }

    void Seconds(float seconds, Action? eachFrame = null)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            eachFrame?.Invoke();
            _runtime.Tick(HeadlessHost.FrameSeconds);
        }
    }

    [Fact]
    public void TheNoticeShowsWhenSavingStartsToFailForAFewSecondsAndAgainOnlyAfterASaveWorked()
    {
        // A file where the store's folder should be: saves fail until it is a folder.
        string blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        var store = new FilePreferenceStore(Path.Combine(blocker, FilePreferenceStore.FileName));
        Preferences.Use(store);
        new SceneObject("Run Helpers").AddComponent<SaveNotice>();

        Seconds(1);
        Assert.Null(Shown());
        Seconds(1, store.Save);
        Assert.Equal(char.ToUpperInvariant(store.SaveFailure![0]) + store.SaveFailure[1..], Shown());
        // Saves go on failing: it is not shown again.
        Seconds(SaveNotice.ShownSeconds, store.Save);
        Assert.Null(Shown());

        File.Delete(blocker);
        Seconds(1, store.Save);
        Assert.Null(store.SaveFailure);
        Assert.Null(Shown());
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "");
        Seconds(1, store.Save);
        Assert.NotNull(Shown());
    }

    [Fact]
    public void AReadOnlyDataFolderIsSaidAtStart()
    {
        new SceneObject("Run Helpers").AddComponent<SaveNotice>().FolderReadOnly = true;
        Seconds(0.1f);
        Assert.Equal("The data folder is read-only", Shown());
    }
}
