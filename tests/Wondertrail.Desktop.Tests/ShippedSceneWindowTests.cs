using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;
using Xunit.Abstractions;

namespace Wondertrail.Desktop.Tests;

/// <summary>
/// The game's executable in the window on real scenes, as a child who chose a pet sees them: the picture is not
/// washed out to white, and the chosen pet is drawn where the follow camera puts it, in front of the camera.
/// </summary>
public sealed class ShippedSceneWindowTests(ITestOutputHelper output)
{
    // where the follow camera shows the pet: the middle of the lower half
    private const int PetX0 = 500, PetY0 = 260, PetX1 = 780, PetY1 = 560;

    private static bool IsBlownOut(Raylib_cs.Color c) => c.R >= 250 && c.G >= 250 && c.B >= 250;

    private static bool Differs(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;

    [WindowTheory]
    [InlineData("ThermoD2", "Firebird", "Unicorn")]
    [InlineData("Scene4", "Dragon", "Firebird")]
    [InlineData("AstroPhysics3", "Unicorn", "Dragon")]
    public void ShippedScene_IsNotWashedOut_AndShowsTheChosenPetBeforeTheCamera(string scene, string pet, string otherPet)
    {
        var dir = Path.Combine(Path.GetTempPath(), "wondertrail-scene-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shot = Shoot(dir, scene, pet);
            var other = Shoot(dir, scene, otherPet);

            var white = shot.Count(0, 0, shot.Width, shot.Height, IsBlownOut) / (double)(shot.Width * shot.Height);
            output.WriteLine($"{scene} with the {pet.ToLowerInvariant()}: {white:P1} of the picture is pure white");
            Assert.True(white < 0.10, $"{scene}: {white:P1} of the picture is blown out to white");

            // the two pets differ where the pet stands, far more than the rest of the picture does
            var petArea = (PetX1 - PetX0) * (PetY1 - PetY0);
            var inPet = Diff(shot, other, PetX0, PetY0, PetX1, PetY1);
            var everywhere = Diff(shot, other, 0, 0, shot.Width, shot.Height);
            var petShare = inPet / (double)petArea;
            var restShare = (everywhere - inPet) / (double)((shot.Width * shot.Height) - petArea);
            output.WriteLine($"{scene}: {petShare:P1} of the pet's place and {restShare:P1} of the rest differ between the {pet.ToLowerInvariant()} and the {otherPet.ToLowerInvariant()}");
            Assert.True(petShare > 0.04 && petShare > restShare * 4, $"{scene}: the {pet.ToLowerInvariant()} is not drawn where the camera shows the pet ({petShare:P1} against {restShare:P1})");
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    private static Picture Shoot(string dir, string scene, string pet)
    {
        var data = Path.Combine(dir, pet);
        Directory.CreateDirectory(data);
        var prefs = new FilePreferences(Path.Combine(data, "preferences.json"), new Log());
        prefs.SetString("selectedPet", pet);
        prefs.Save();
        var picture = Path.Combine(dir, $"{scene}-{pet}.png");
        var run = WindowRun.RunGame("--scene", scene, "--frames", "40", "--screenshot", picture, "--data-dir", data);
        Assert.True(run.Code == 0, run.Output);
        return Picture.Load(picture);
    }

    private static int Diff(Picture a, Picture b, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (Differs(a[x, y], b[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
