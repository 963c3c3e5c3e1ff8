using Wondertrail.Game.Cloud;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>The key form: replaces the key document with the typed teacher, grade, year and school, then loads "Main".</summary>
public class StoreAddKeys : Behaviour
{
    /// <summary>The path of the key document.</summary>
    public string _userPath = "user/id";

    /// <summary>The four inputs of the form.</summary>
    public GameObject teacher = null!, grade = null!, year = null!, school = null!;

    /// <summary>The submit button.</summary>
    public GameObject SetKeysBtn = null!;

    /// <summary>Replaces the key document and loads "Main" at once, without waiting for the store.</summary>
    public void SetKeys()
    {
        var record = new KeyTracker
        {
            Teacher = Widgets.TextOf(teacher),
            Grade = Widgets.TextOf(grade),
            Year = Widgets.TextOf(year),
            School = Widgets.TextOf(school),
        };
        var db = CloudLookup.Store(Runtime);
        record.myTimestamp = db.ServerTimestamp;
        Runtime.Log.Info("Key Tracker Recorded");
        Runtime.Log.Info("FS Var Recorded");
        _ = db.Document(_userPath).SetAsync(record);
        Runtime.Log.Info("Key Response Recorded");
        Runtime.LoadScene("Main");
    }

    /// <inheritdoc/>
    protected override void Start() => Widgets.Click(SetKeysBtn).AddListener(SetKeys);
}
