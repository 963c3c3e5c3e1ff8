using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Scenes.Data;

/// <summary>A temporary content folder with scene and template files written by a test.</summary>
internal sealed class SceneFiles : IDisposable
{
    private readonly string root = Harness.NewTempFolder();

    public SceneFiles()
    {
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        Directory.CreateDirectory(Path.Combine(Content, "templates"));
    }

    public string Content => Path.Combine(root, "content");

    public SceneFiles Scene(string name, string yaml) => Write(Path.Combine("scenes", name + ".yaml"), yaml);

    public SceneFiles Template(string name, string yaml) => Write(Path.Combine("templates", name + ".yaml"), yaml);

    /// <summary>A headless game over this content, with the test's clip resolver registered.</summary>
    public Harness Start()
    {
        var game = Harness.Start(contentDir: Content);
        RegisterClips(game.Runtime.GetService<YamlSceneSource>()!);
        return game;
    }

    /// <summary>A scene source of its own over this content, for tests that read its problems.</summary>
    public YamlSceneSource Source()
    {
        var source = new YamlSceneSource(Path.Combine(Content, "scenes"), Path.Combine(Content, "templates"));
        RegisterClips(source);
        return source;
    }

    private static void RegisterClips(YamlSceneSource source) => source.Assets.Register(name => name == "missing" ? null : new SoundClip(name));

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private SceneFiles Write(string relative, string yaml)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, yaml.ReplaceLineEndings("\n"));
        return this;
    }
}
