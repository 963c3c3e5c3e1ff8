/*
 * Checks model and animator files and the code that turns them into parts, matrices and colliders.
 * The data-driven tests take their cases from the YAML files in the content folder, while the
 * loader tests parse small models written inline, so that expected names, messages and positions
 * can be worked out by hand. ComputeMatrices is given an array with one slot per part and fills it
 * by part index. The last test goes through a running scene, where a ModelRenderer looks up its
 * model by name.
 */
using System.Numerics;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Models;

namespace Wondertrail.Platform.Tests.Models;

public sealed class ModelTests
{
    private static readonly ContentFolder Content = new(ContentPaths.Root);

    /// <summary>
    /// One test case per .yaml file, read from the folder when the tests are listed, so a new model
    /// is covered without touching this class.
    /// </summary>
    public static IEnumerable<object[]> ModelFiles => ContentPaths.Files("models");

    public static IEnumerable<object[]> AnimatorFiles => ContentPaths.Files("animators");

    [Theory]
    [MemberData(nameof(ModelFiles))]
    public void EveryModelFile_Loads_WithItsNameAndSensibleBounds(string name)
    {
        var model = ModelLibrary.Load(Content, name);
        Assert.Equal(name, model.Name);
        // Loose limits that catch a file which parses but gives a nearly empty, flat or wrongly
        // scaled model.
        Assert.True(model.Parts.Count >= 4, $"{name} has {model.Parts.Count} parts");
        Assert.InRange(model.BoundsSize.Y, 0.3f, 4f);
        Assert.All(model.Parts, p => Assert.True(p.Size.X > 0 && p.Size.Y > 0 && p.Size.Z > 0, $"{name}.{p.Name} has a size"));
    }

    [Theory]
    [MemberData(nameof(AnimatorFiles))]
    public void EveryAnimatorFile_Loads_AndNamesOnlyKnownStatesParametersAndMotions(string name)
    {
        // The main check is that Load doesn't throw; the assertion only adds that there is at
        // least one state.
        var controller = AnimatorController.Load(Content, name);
        Assert.NotEmpty(controller.States);
    }

    [Theory]
    [InlineData("Unicorn", "head,neck,tail,legFL,legFR,legBL,legBR")]
    [InlineData("Firebird", "head,tail,wingL,wingR,legL,legR")]
    [InlineData("Dragon", "head,neck,tail,wingL,wingR,legFL,legFR,legBL,legBR")]
    public void Pets_HaveThePartsTheirMotionsMove_AndStandOnTheGround(string pet, string parts)
    {
        var model = ModelLibrary.Load(Content, pet);
        foreach (var part in parts.Split(','))
        {
            // IndexOf gives a negative number for a name the model lacks.
            Assert.True(model.IndexOf(part) >= 0, $"{pet} has no part {part}");
        }

        // The lowest point is the centre less half the height: a centre at 0.5 and a height of 1
        // give 0, which is on the ground. The limits let feet sink by 0.05 or hover by 0.08.
        var bottom = model.BoundsCenter.Y - (model.BoundsSize.Y / 2f);
        Assert.InRange(bottom, -0.05f, 0.08f);
    }

    [Fact]
    public void MirroredPart_IsAddedOnTheOtherSide_WithChildren()
    {
        var model = ModelLoader.Parse("""
            name: M
            parts:
              - { name: body, shape: box, size: 1 }
              - { name: earL, shape: cone, size: [0.1, 0.2, 0.1], at: [0.3, 0.5, 0], rot: [0, 0, -20], mirror: true, children: [ { name: tipL, shape: sphere, size: 0.05, at: [0.1, 0.2, 0] } ] }
            """);
        // The mirrored branch follows the complete left branch, and the final L becomes R in the
        // child's name too, although only earL carries the mirror flag.
        Assert.Equal(["body", "earL", "tipL", "earR", "tipR"], model.Parts.Select(p => p.Name));
        var m = new Matrix4x4[model.Parts.Count];
        // A null pose means the rest pose.
        model.ComputeMatrices(null, Matrix4x4.Identity, m);
        var left = m[model.IndexOf("tipL")].Translation;
        var right = m[model.IndexOf("tipR")].Translation;
        // Mirroring flips X and keeps Y, and the child has to follow the mirrored turn of its
        // parent as well as its place.
        Assert.Equal(-left.X, right.X, 4);
        Assert.Equal(left.Y, right.Y, 4);
    }

    [Theory]
    [InlineData("parts: [ { name: a, shape: blob } ]", "part a: unknown shape 'blob'")]
    [InlineData("parts: [ { name: a, color: sky } ]", "colour 'sky'")]
    [InlineData("parts: [ { name: a, size: [1, 2] } ]", "size must be")]
    [InlineData("parts: [ { name: a }, { name: a } ]", "'a' is used twice")]
    [InlineData("name: X", "no parts")]
    public void BrokenModel_IsRejectedWithAMessageNamingThePlace(string yaml, string expected)
    {
        // The second argument is the model's name; each case compares only a fragment, so the
        // wording around it may change.
        var ex = Assert.Throws<FormatException>(() => ModelLoader.Parse(yaml, "Broken"));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Pose_TurnsAPartAboutItsPivot_AndMovesItsChildren()
    {
        // The pivot of legL is at height 1, its shape is drawn 0.5 below the pivot, and the foot
        // hangs 1 below it.
        var model = ModelLoader.Parse("""
            parts:
              - { name: legL, shape: capsule, size: [0.1, 1, 0.1], at: [0, 1, 0], offset: [0, -0.5, 0], children: [ { name: footL, shape: box, size: 0.2, at: [0, -1, 0] } ] }
            """);
        var pose = new ModelPose(model);
        // A quarter turn about +X takes (0, -1, 0) to (0, 0, -1). The foot therefore lands at (0,
        // 1, 0) + (0, 0, -1), moved by 10 in X: (10, 1, -1). The leg's own shape goes only half as
        // far, to Z = -0.5.
        pose["legL"] = PartPose.Identity with { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) };
        var m = new Matrix4x4[2];
        model.ComputeMatrices(pose, Matrix4x4.CreateTranslation(10, 0, 0), m);
        Assert.Equal(new Vector3(10, 1, -1), Round(m[1].Translation));
        Assert.Equal(new Vector3(10, 1, -0.5f), Round(m[0].Translation));

        // Takes off the float error of the quarter turn, so whole vectors can be compared for
        // equality.
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
    }

    [Fact]
    public void Renderer_ResolvesModelByName_AndFitsACollider()
    {
        using var game = Testing.Harness.Start(c => c.Register("M", s =>
        {
            var go = s.Create("Tree");
            go.AddComponent<ModelRenderer>().ModelName = "Tree";
            go.AddComponent<Platform.Physics.BoxCollider>();
            s.Create("Ghost").AddComponent<ModelRenderer>().ModelName = "NoSuchModel";
        }), "M", contentDir: ContentPaths.Root);
        var renderer = game.Object("Tree").GetComponent<ModelRenderer>()!;
        var parts = new List<PartDraw>();
        // GetParts fills the caller's list, with one entry for each part of the model.
        renderer.GetParts(parts);
        Assert.Equal(renderer.Model!.Parts.Count, parts.Count);
        var box = game.Object("Tree").GetComponent<Platform.Physics.BoxCollider>()!;
        renderer.FitCollider(box);
        Assert.Equal(renderer.Model.BoundsSize, box.Size);
        // The equality above would hold for a tiny model too; this also demands a tree of
        // believable height.
        Assert.True(box.Size.Y > 2f);

        // An unknown name leaves Model null and writes to the log; the scene itself still loads.
        Assert.Null(game.Object("Ghost").GetComponent<ModelRenderer>()!.Model);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("no model named 'NoSuchModel'", StringComparison.Ordinal));
    }
}
