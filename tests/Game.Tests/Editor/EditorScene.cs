using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.Editor;

/// <summary>
/// A headless scene with the game composed in it (the real templates, as the game registers them, so the editor's
/// checks build what the game would) and a scratch folder for the levels a test writes; both go at the end.
/// </summary>
public abstract class EditorScene : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly string folder;

    protected EditorScene(string folderPrefix)
    {
        folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        GameRig.Compose(host.Scene, new GameOptions());
    }

    public void Dispose()
    {
        foreach (var root in host.Scene.Roots.ToList())
            host.Scene.DestroyNow(root);
        Directory.Delete(folder, true);
        GC.SuppressFinalize(this);
    }
}
