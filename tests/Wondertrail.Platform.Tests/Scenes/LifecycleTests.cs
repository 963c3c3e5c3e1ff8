using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Scenes;

public class LifecycleTests
{
    private static (Harness Game, List<string> Journal) Start(Action<Scene, List<string>> build)
    {
        var journal = new List<string>();
        var game = Harness.Start(c => c.Register("S", s => build(s, journal)));
        game.Runtime.LoadSceneNow("S");
        return (game, journal);
    }

    private static Probe AddProbe(GameObject go, List<string> journal, string label)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    [Fact]
    public void SceneLoad_WakesActiveObjectsThenEnables_StartsBeforeFirstUpdate()
    {
        var (game, journal) = Start((s, j) =>
        {
            var a = s.Create("A");
            AddProbe(a, j, "a");
            var hidden = s.Create("Hidden", a);
            AddProbe(hidden, j, "h");
            hidden.SetActive(false);
            AddProbe(s.Create("B"), j, "b");
        });
        using (game)
        {
            Assert.Equal(["a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable"], journal);

            game.Frames(1);
            var firstFrame = journal.Skip(4).Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)).ToList();
            Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], firstFrame);

            // a hidden object wakes when first shown, and starts before its first update
            journal.Clear();
            game.Object("/A/Hidden").SetActive(true);
            Assert.Equal(["h.Awake", "h.OnEnable"], journal);
            game.Frames(2);
            Assert.Equal(1, journal.Count(e => e == "h.Start"));
            Assert.True(journal.IndexOf("h.Start") < journal.IndexOf("h.Update"));
        }
    }

    [Fact]
    public void HiddenObjectsAndDisabledBehaviours_GetNoFrameCallbacks()
    {
        Probe? a = null, b = null;
        var (game, _) = Start((s, j) =>
        {
            a = AddProbe(s.Create("A"), j, "a");
            b = AddProbe(s.Create("B"), j, "b");
        });
        using (game)
        {
            game.Frames(1);
            a!.GameObject.SetActive(false);
            b!.Enabled = false;
            var before = (a.Count("Update"), b.Count("Update"));
            game.Frames(3);
            Assert.Equal(before, (a.Count("Update"), b.Count("Update")));
            Assert.Equal(1, a.Count("OnDisable"));
            Assert.Equal(1, b.Count("OnDisable"));

            // re-enabling calls OnEnable again but never a second Awake or Start
            a.GameObject.SetActive(true);
            b.Enabled = true;
            game.Frames(1);
            Assert.Equal((1, 1, 2), (a.Count("Awake"), a.Count("Start"), a.Count("OnEnable")));
            Assert.Equal(before.Item1 + 1, a.Count("Update"));
        }
    }

    [Fact]
    public void DestroyAndSceneLoad_TakeEffectAtEndOfFrame()
    {
        var (game, journal) = Start((s, j) =>
        {
            var a = AddProbe(s.Create("A"), j, "a");
            AddProbe(s.Create("B"), j, "b");
            a.OnUpdate = p =>
            {
                if (p.Runtime.Time.FrameCount == 2)
                {
                    p.Runtime.Destroy(p.Runtime.Find("B")!);
                    p.Runtime.LoadScene("Other");
                    p.Journal.Add($"B still found: {p.Runtime.Find("B") is not null}, scene {p.Runtime.ActiveSceneName}");
                }
            };
        });
        using (game)
        {
            game.Runtime.Scenes.Register("Other", s => s.Create("InOther"));
            game.Frames(1);
            game.Frames(1);
            Assert.Contains("B still found: True, scene S", journal);
            Assert.True(journal.IndexOf("b.Update") < journal.LastIndexOf("b.OnDestroy"));
            Assert.Equal("Other", game.Runtime.ActiveSceneName);
            Assert.NotNull(game.Runtime.Find("InOther"));
            Assert.Null(game.Runtime.Find("A"));
            Assert.Equal(1, journal.Count(e => e == "a.OnDestroy"));
        }
    }

    [Fact]
    public void UnknownScene_IsLoggedAndTheSceneStays()
    {
        var (game, _) = Start((s, _) => s.Create("Here"));
        using (game)
        {
            game.Runtime.LoadScene("Nowhere");
            game.Frames(2);
            Assert.Equal("S", game.Runtime.ActiveSceneName);
            Assert.NotNull(game.Runtime.Find("Here"));
            Assert.Contains(game.Log.Entries, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("'Nowhere'", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void DontDestroyOnLoad_KeepsObjectAcrossLoads_AndFindSeesIt()
    {
        var (game, journal) = Start((s, j) =>
        {
            var keep = s.Create("Keeper");
            AddProbe(keep, j, "k");
            s.Create("Child", keep);
        });
        using (game)
        {
            game.Runtime.Scenes.Register("Next", s => s.Create("Fresh"));
            game.Runtime.DontDestroyOnLoad(game.Object("/Keeper/Child"));
            game.Runtime.LoadScene("Next");
            game.Frames(2);
            Assert.NotNull(game.Runtime.Find("/Keeper/Child"));
            Assert.NotNull(game.Runtime.Find("Fresh"));
            Assert.Equal(0, journal.Count(e => e == "k.OnDestroy"));
            Assert.Equal(1, journal.Count(e => e == "k.Awake"));
        }
    }

    [Fact]
    public void Find_SeesActiveObjectsByNamePathAndTag()
    {
        var (game, _) = Start((s, _) =>
        {
            var canvas = s.Create("Canvas");
            var panel = s.Create("Panel", canvas);
            s.Create("Text", panel).Tag = "Label";
            var hidden = s.Create("Hidden", canvas);
            hidden.Tag = "Label";
            hidden.SetActive(false);
            s.Create("Inner", hidden);
        });
        using (game)
        {
            Assert.Equal("/Canvas/Panel/Text", game.Runtime.Find("Text")!.Path);
            Assert.Equal("/Canvas/Panel/Text", game.Runtime.Find("/Canvas/Panel/Text")!.Path);
            Assert.NotNull(game.Runtime.Find("Canvas/Panel"));
            Assert.Null(game.Runtime.Find("Hidden"));
            Assert.Null(game.Runtime.Find("/Canvas/Hidden/Inner"));
            Assert.Single(game.Runtime.FindGameObjectsWithTag("Label"));
            Assert.NotNull(game.Object("/Canvas/Hidden/Inner"));
        }
    }

    [Fact]
    public void ExceptionInCallback_IsLogged_RestOfHandlerSkipped_FrameGoesOn()
    {
        var reached = 0;
        var (game, journal) = Start((s, j) =>
        {
            AddProbe(s.Create("Thrower"), j, "t").OnUpdate = _ =>
            {
                throw new InvalidOperationException("boom");
            };
            AddProbe(s.Create("Other"), j, "o").OnUpdate = _ => reached++;
        });
        using (game)
        {
            game.Frames(3);
            Assert.Equal(3, reached);
            Assert.Equal(3, journal.Count(e => e == "t.LateUpdate"));
            var errors = game.Log.Entries.Where(e => e.Level == Logging.LogLevel.Error).ToList();
            Assert.Equal(3, errors.Count);
            Assert.Contains("boom", errors[0].Message, StringComparison.Ordinal);
            Assert.Contains("Probe.Update", errors[0].Message, StringComparison.Ordinal);
            Assert.Contains("LifecycleTests", errors[0].Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void SiblingOrder_MoveToEndAndParenting()
    {
        var (game, _) = Start((s, _) =>
        {
            var p = s.Create("P");
            s.Create("A", p);
            s.Create("B", p);
            s.Create("C", p);
        });
        using (game)
        {
            var a = game.Object("/P/A");
            a.SetAsLastSibling();
            Assert.Equal(["B", "C", "A"], game.Object("/P").Children.Select(c => c.Name));
            a.SiblingIndex = 0;
            Assert.Equal(0, a.SiblingIndex);
            Assert.Throws<InvalidOperationException>(() => game.Object("/P").SetParent(a));
        }
    }

#if DEBUG
    /// <summary>During a frame, hides an object, destroys one and loads a scene from a worker thread.</summary>
    private sealed class WorkerMeddler : Behaviour
    {
        public List<string> Refused { get; } = [];

        protected internal override void Update()
        {
            var target = Runtime.Scene.FindPath("/Target")!;
            var changes = new (string Name, Action Change)[]
            {
                ("hide", () => target.SetActive(false)),
                ("destroy", () => Runtime.Destroy(target)),
                ("load", () => Runtime.LoadScene("S")),
            };
            foreach (var (name, change) in changes)
            {
                // joined at once, so the frame is still running while the worker tries
                var worker = new Thread(() =>
                {
                    try
                    {
                        change();
                    }
                    catch (InvalidOperationException)
                    {
                        lock (Refused)
                        {
                            Refused.Add(name);
                        }
                    }
                });
                worker.Start();
                worker.Join();
            }

            Enabled = false;
        }
    }

    [Fact]
    public void SceneChanges_FromAnotherThreadDuringAFrame_AreRefusedInADebugBuild()
    {
        WorkerMeddler? meddler = null;
        var (game, _) = Start((s, _) =>
        {
            s.Create("Target");
            meddler = s.Create("Meddler").AddComponent<WorkerMeddler>();
        });
        using (game)
        {
            game.Frames(2);

            Assert.Equal(["hide", "destroy", "load"], meddler!.Refused);
            Assert.True(game.Object("/Target").ActiveSelf);
            Assert.Null(game.Runtime.PendingScene);

            // outside a frame the test's own thread may still change the scene
            game.Object("/Target").SetActive(false);
            Assert.False(game.Object("/Target").ActiveSelf);
        }
    }
#endif
}
