/*
 * Sets up a quiz recorder for tests: Build creates one named object per text and button in the
 * given scene, assigns them to the recorder's fields and returns the recorder, through which a
 * test reaches the buttons.
 */
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Classroom.Tests;

/// <summary>A scene of one recorded question: its texts, its two answer buttons and the quiz recorder that watches them.</summary>
internal static class QuizScene
{
    public static CloudMagnetic1 Build(Scene scene)
    {
        GameObject Labelled(string name, string text)
        {
            var go = scene.Create(name);
            go.AddComponent<Text>().Value = text;
            return go;
        }

        GameObject Pressable(string name)
        {
            var go = scene.Create(name);
            go.AddComponent<Button>();
            return go;
        }

        // The recorder exists before the objects it refers to, so its fields are complete only
        // once Build returns; code that ran inside AddComponent would not find them set.
        var recorder = scene.Create("Recorder").AddComponent<CloudMagnetic1>();
        recorder.Text7 = Labelled("Question", "Which end points north?");
        recorder.a1 = Labelled("Right", "The north pole");
        recorder.a2 = Labelled("Wrong", "The south pole");
        recorder.correctButton1 = Pressable("RightButton");
        recorder.incorrectButton1 = Pressable("WrongButton");
        return recorder;
    }
}
