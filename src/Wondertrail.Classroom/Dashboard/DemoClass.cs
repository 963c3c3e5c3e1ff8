/*
 * Builds a demo class in two stages per student: an account made through AdminCommands, then
 * answer documents written straight to the store. FillAsync walks students, then labs, then
 * questions, and hands each answer to AddAsync, which stores one document or throws. Skill, labs,
 * timing and mistakes are drawn from one seeded generator shared by the whole run, so the order of
 * the draws is part of the result. Dates are counted back from the injected clock, so the same
 * seed run on another day gives shifted dates.
 */
using System.Text.Json;
using Wondertrail.Classroom.Admin;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Dashboard;

/// <summary>
/// Fills a class with made-up students and the answers they might have given over the last two weeks, so that a
/// school sees the dashboard before its first lesson: first tries right and wrong, a common misconception per
/// question, replays, answers queued offline, and students who have not started. The same seed gives the same class.
/// </summary>
internal sealed class DemoClass(IClassroomStore store, TimeProvider clock)
{
    /// <summary>
    /// Indexed by student number modulo the length, so reordering or adding names changes who a
    /// given seed creates.
    /// </summary>
    private static readonly string[] FirstNames =
    [
        "Ada", "Bilal", "Chloe", "Dara", "Emeka", "Farah", "Gus", "Hana", "Idris", "Jade", "Kofi", "Lena", "Milo",
        "Nia", "Oscar", "Priya", "Quinn", "Rosa", "Sami", "Tess", "Umar", "Vera", "Wes", "Yara", "Zane", "Ines", "Theo",
    ];

    /// <summary>
    /// Stepped through seven at a time from the seed, so neighbouring students do not get
    /// neighbouring surnames: seed 3 gives student index 0 "Dube" and index 1 "Kowalski".
    /// </summary>
    private static readonly string[] LastNames =
    [
        "Adler", "Banda", "Costa", "Dube", "Evans", "Fischer", "Garcia", "Haddad", "Ito", "Jones", "Kowalski", "Lund", "Mensah",
        "Novak", "Okafor", "Patel", "Quist", "Reyes", "Silva", "Tanaka", "Ueda", "Varga", "Walsh", "Xu", "Young", "Zhou", "Moreau",
    ];

    /// <summary>Lab, question, right answer, wrong answers (the first one is the common misconception), how hard (0 to 1).</summary>
    private static readonly (string Lab, string Question, string Right, string[] Wrong, double Hard)[] Questions =
    [
        ("magnetic", "Which end of a compass needle points north?", "Its north-seeking pole", ["Its south pole", "Either end"], 0.35),
        ("magnetic", "What happens when two north poles meet?", "They push apart", ["They pull together", "Nothing at all"], 0.15),
        ("magnetic", "Which of these does a magnet pick up?", "An iron nail", ["A copper coin", "An aluminium can"], 0.45),
        ("magnetic", "What is inside the Earth that makes it a magnet?", "Moving molten iron", ["A giant bar magnet", "Lava rocks"], 0.55),
        ("magnetic", "Can magnetism pass through paper?", "Yes", ["No"], 0.2),
        ("sound", "What does sound need to travel?", "Something to move through, like air", ["Light", "Nothing: it travels in space"], 0.4),
        ("sound", "What makes a sound high-pitched?", "Fast vibrations", ["Loud vibrations", "Slow vibrations"], 0.5),
        ("sound", "Where does sound travel fastest?", "Through steel", ["Through air", "Through a vacuum"], 0.65),
        ("sound", "What is an echo?", "Sound bouncing back", ["Sound getting louder", "A second sound source"], 0.15),
        ("sound", "Why do we see lightning before we hear thunder?", "Light travels faster than sound", ["Thunder comes later", "Our ears are slow"], 0.35),
        ("optics", "Why does a straw look bent in a glass of water?", "Light bends as it leaves the water", ["The water bends the straw", "Our eyes are tired"], 0.55),
        ("optics", "What colours make white light?", "All the colours of the rainbow", ["Only white", "Black and white"], 0.3),
        ("optics", "What does a mirror do to light?", "Reflects it", ["Absorbs it", "Makes more light"], 0.1),
        ("optics", "Why is the sky blue?", "Air scatters blue light the most", ["It reflects the sea", "Space is blue"], 0.7),
        ("astro", "Why does the Moon seem to change shape?", "We see different parts of its sunlit half", ["The Earth's shadow covers it", "Clouds cover it"], 0.75),
        ("astro", "What is the Sun?", "A star", ["A planet", "A ball of lava"], 0.1),
        ("astro", "How long does the Earth take to go round the Sun?", "About a year", ["A day", "A month"], 0.3),
        ("astro", "Why is it colder in winter?", "Sunlight reaches us at a lower angle", ["The Earth is further from the Sun", "The Sun is weaker"], 0.8),
        ("astro", "What keeps the planets going round the Sun?", "Gravity", ["Wind in space", "Magnetism"], 0.5),
    ];

    /// <summary>Adds the students (with unusable random passwords: reset them in the dashboard) and their answers.</summary>
    public async Task<(int Students, int Answers)> FillAsync(string className, int students, int seed, TextWriter output, CancellationToken cancel = default)
    {
        // An added, removed or reordered draw changes everything drawn after it for the same seed.
        // Document identifiers come from Guid.NewGuid and do not follow the seed.
        var random = new Random(seed);
        // The null writer and reader keep the admin commands silent and without input; problems
        // come back in the result and are reported through output instead.
        var admin = new AdminCommands(store, TextWriter.Null, TextReader.Null);
        // Labs keep the order of the question table, so a student with two labs has done magnetic
        // and sound.
        var labs = Questions.Select(q => q.Lab).Distinct().ToArray();
        var now = clock.GetUtcNow();
        // Keeps only ASCII letters and digits, because the class name becomes part of an e-mail
        // address below.
        var suffix = AnswerFilter.Key(className).Where(char.IsAsciiLetterOrDigit).Aggregate(string.Empty, (s, c) => s + c);
        var answers = 0;
        var made = 0;
        for (var i = 0; i < students; i++)
        {
            // For seed 3, index 1 gives "Bilal Kowalski" with student number D03-002.
            var first = FirstNames[i % FirstNames.Length];
            var last = LastNames[(i * 7 + seed) % LastNames.Length];
            var (account, problem) = await admin.CreateAsync(
                $"{first}.{last}.{suffix}@demo.example".ToLowerInvariant(), Passwords.Generate(24), Roles.Student, className,
                $"D{seed % 100:00}-{i + 1:000}", $"{first} {last}");
            // One refused account does not stop the run. It is left out of both counts and takes
            // no draws, so the students after it get other answers than if it had been created.
            if (account is null)
            {
                await output.WriteLineAsync($"# skipped {first} {last}: {problem}");
                continue;
            }

            made++;
            // a few have not started; the others reach one to all labs, each at their own skill.
            if (i % 9 == 4)
            {
                continue;
            }

            // Ranges from 0.25 up to 0.95 and holds for all of the student's labs.
            var skill = 0.25 + random.NextDouble() * 0.7;
            var labCount = 1 + random.Next(labs.Length);
            // Midnight UTC, 12 to 14 days back; the lesson hours are added to it.
            var day = now.AddDays(-14 + random.Next(3)).Date;
            for (var l = 0; l < labCount; l++)
            {
                // Lab l starts 3 * l days after the first day, or one day later, between 8:00 and
                // 13:59 UTC. The fourth lab thus starts at most 10 days after a day at least 12
                // days back.
                var lessonStart = new DateTimeOffset(day.AddDays(l * 3 + random.Next(2)), TimeSpan.Zero).AddHours(8 + random.Next(6)).AddMinutes(random.Next(60));
                // Later labs start later still, so a start in the future ends this student's
                // lessons instead of skipping one lab.
                if (lessonStart > now)
                {
                    break;
                }

                // A lab left half-way stops after 1 to Count - 1 questions, so 1 to 4 of five.
                var inLab = Questions.Where(q => q.Lab == labs[l]).ToList();
                // the last lab reached may be left half-way.
                var reach = l == labCount - 1 && random.NextDouble() < 0.4 ? 1 + random.Next(inLab.Count - 1) : inLab.Count;
                // Drawn once per lab: all its first answers then arrive together five hours after
                // the start. Five questions take under 16 minutes, so arrival stays after
                // answering.
                var offline = random.NextDouble() < 0.15;
                var time = lessonStart;
                for (var q = 0; q < reach; q++)
                {
                    time = time.AddSeconds(40 + random.Next(150));
                    var (lab, question, right, wrong, hard) = inLab[q];
                    // The chance of a wrong first try grows with difficulty and falls with skill:
                    // 0.8 * (1.2 - 0.25) = 0.76 for the hardest question and weakest student,
                    // about 0.025 for the easiest and strongest.
                    var wrongFirst = random.NextDouble() < hard * (1.2 - skill);
                    // With two wrong answers the first is picked 87.5% of the time: 75% directly,
                    // plus half of the remaining 25%. An empty string means right at the first
                    // try.
                    var incorrect = wrongFirst ? wrong[random.NextDouble() < 0.75 ? 0 : random.Next(wrong.Length)] : string.Empty;
                    await AddAsync(account, lab, question, right, incorrect, time, offline ? lessonStart.AddHours(5) : time.AddSeconds(1), cancel);
                    answers++;
                }

                // some go through the lab again later: replays never change the first try.
                if (random.NextDouble() < 0.3)
                {
                    // Starts 24 to 26 hours after the lesson and covers only the questions reached
                    // in it.
                    var replay = lessonStart.AddDays(1).AddMinutes(random.Next(120));
                    for (var q = 0; q < reach && replay < now; q++)
                    {
                        replay = replay.AddSeconds(30 + random.Next(60));
                        var (lab, question, right, wrong, _) = inLab[q];
                        // A replay goes wrong one time in ten whatever the skill, always with the
                        // common misconception, and arrives after a second even when the lesson
                        // was offline.
                        await AddAsync(account, lab, question, right, random.NextDouble() < 0.1 ? wrong[0] : string.Empty, replay, replay.AddSeconds(1), cancel);
                        answers++;
                    }
                }
            }
        }

        // The first count includes students who have not started, the second includes replays.
        return (made, answers);
    }

    /// <summary>
    /// Stores one answer under the student's own identifier and security stamp. Both times are
    /// kept: arrival in myTimestamp, answering in its own field, and they differ by hours for
    /// offline answers.
    /// </summary>
    private async Task AddAsync(Account student, string lab, string question, string right, string incorrect, DateTimeOffset answered, DateTimeOffset arrived, CancellationToken cancel)
    {
        var fields = new Dictionary<string, DocumentValue>
        {
            ["UserID"] = student.Id,
            ["StudentID"] = student.StudentId,
            ["Teacher"] = string.Empty,
            ["grade"] = "5",
            ["Year"] = answered.Year.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["School"] = "Demo school",
            ["lab"] = lab,
            ["Question1"] = question,
            ["Correct1"] = right,
            ["Incorrect1"] = incorrect,
            ["myTimestamp"] = DocumentValue.FromTime(arrived),
            [DocumentRules.AnsweredAtField] = DocumentValue.FromTime(answered),
        };
        // A tick is 100 nanoseconds, so dividing by 10 gives microseconds since the Unix epoch:
        // one second is 10,000,000 ticks, or 1,000,000.
        var microseconds = (arrived.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;
        var written = await store.WriteDocumentAsync(
            new DocumentWrite(DocumentRules.AnswerCollection, Guid.NewGuid().ToString("N"), student.Id, student.SecurityStamp, microseconds, JsonSerializer.Serialize(fields, ClassroomJson.Options), false, WriteQuotas.Default),
            cancel);
        // Each answer has a fresh identifier, so any outcome but Created ends the whole run;
        // accounts and answers stored before it are not undone here.
        if (written.Outcome != WriteOutcome.Created)
        {
            throw new InvalidOperationException($"a demo answer was not stored: {written.Outcome}");
        }
    }
}
