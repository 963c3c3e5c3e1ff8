/*
 * Finds mistakes in lesson data by reading each lesson's plan and serialized fields, without
 * running any step. Check walks the scene and prefixes the problems that CheckLesson yields with
 * scene, lesson and object path. CheckLesson first replays the reveal arithmetic, then the walk's
 * bindings, then the fields and achievements the plan refers to, which Uses and Ops flatten into
 * pairs of item and place. The results are lazy iterators, so nothing is checked until a caller
 * enumerates them. The rules mirror LessonStepMachine and have to change along with it.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>
/// Checks every lesson of a built scene against its data: the step table covers the text list, no step reveals
/// past the end of <c>ObjectList</c>, every name the lesson binds is in the list, every field its steps,
/// answers and end use is set, and every achievement it rewards is an item of the achievement ledger. Each message
/// names the scene, the lesson and the step.
/// </summary>
public sealed class LessonSceneCheck : ISceneCheck
{
    /// <summary>Every problem of every lesson in <paramref name="scene"/>.</summary>
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        foreach (var o in scene.AllObjects())
        {
            foreach (var lesson in o.Components.OfType<LessonStepMachine>())
            {
                foreach (var problem in CheckLesson(lesson))
                {
                    yield return $"{sceneName}: {lesson.LessonName} on {o.Path}: {problem}";
                }
            }
        }
    }

    /// <summary>The problems of one lesson.</summary>
    public static IEnumerable<string> CheckLesson(LessonStepMachine lesson)
    {
        var plan = lesson.Plan;
        var texts = lesson.InstructionTextList;
        var objects = lesson.ObjectList;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] is null)
            {
                yield return $"ObjectList entry {i} is empty";
            }
        }

        for (var i = 0; i < texts.Count; i++)
        {
            if (texts[i] is null)
            {
                yield return $"step {i}: its instruction text is empty";
            }
        }

        if (plan.Steps.Length < texts.Count)
        {
            yield return $"step {plan.Steps.Length}: the step table has {plan.Steps.Length} entries for {texts.Count} instruction texts";
        }

        // Stands in for index_obj, which the machine resets to 0 at scene start and moves forward
        // as steps reveal objects.
        var next = 0;
        for (var step = 0; step < Math.Min(texts.Count, plan.Steps.Length); step++)
        {
            // Reveal returns early once the list is used up, so later table entries have no
            // effect. With 3 objects and steps 2, 1, 3 the position reaches 3 after step 1, and
            // step 2 is not reported.
            if (next >= objects.Count)
            {
                break;
            }

            // A negative entry reveals nothing in the machine's counting loop, so it counts as 0
            // here and cannot move the position back.
            var count = Math.Max(0, plan.Steps[step]);
            if (next + count > objects.Count)
            {
                yield return $"step {step}: reveals {count} objects from position {next}, past the end of ObjectList ({objects.Count} objects)";
                // The machine throws at this step, so positions after it would mean nothing. With
                // 4 objects and steps 2, 1, 3, step 2 starts at 3 and would reach 6.
                break;
            }

            next += count;
        }

        // Empty entries are skipped because they were reported above, and the ordinal comparison
        // matches the == that the walk uses on names.
        var names = objects.Where(x => x is not null).Select(x => x.Name).ToHashSet(StringComparer.Ordinal);
        var bound = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in plan.Walk.All)
        {
            // Added even when the name is missing from the list, so that the field is not reported
            // a second time as unset below.
            bound.Add(b.Field);
            if (!names.Contains(b.Name))
            {
                yield return $"{FirstUse(plan, b.Field) ?? "the scene start"}: binds \"{b.Name}\", which ObjectList does not hold";
            }
        }

        foreach (var (field, where) in Uses(plan))
        {
            if (bound.Contains(field))
            {
                // The walk fills these fields at scene start, so being null in the authored scene
                // is normal for them.
                continue;
            }

            var info = LessonParts.Field(lesson.GetType(), field);
            if (info is null)
            {
                yield return $"{where}: uses '{field}', which the lesson does not have";
            }
            else if (info.GetValue(lesson) is null)
            {
                yield return $"{where}: uses '{field}', which is not set";
            }

            // Recording the field after its first check means a field used in several places is
            // reported once, with the first place Uses gives.
            bound.Add(field);
        }

        foreach (var (op, where) in Ops(plan))
        {
            // The kind is tested first because only these kinds carry a category and an item;
            // reading Names[1] of an action such as HideTexts would go out of range.
            if ((op.Kind is LessonOpKind.Complete or LessonOpKind.SetValue or LessonOpKind.MultiplyValue) && !AchievementTracker.HasItem(op.Names[0], op.Names[1]))
            {
                yield return $"{where}: rewards \"{op.Names[0]}\" / \"{op.Names[1]}\", which the achievement ledger does not hold";
            }
        }
    }

    /// <summary>Every action of a plan, with where it runs.</summary>
    public static IEnumerable<(LessonOp Op, string Where)> Ops(LessonPlan plan)
    {
        IEnumerable<(LessonOp, string)> At(IEnumerable<LessonOp> ops, string where) => ops.Select(o => (o, where));
        // Steps are sorted by key because a dictionary promises no order, which keeps the messages
        // ascending and repeatable.
        return At(plan.BeforeWalk.Concat(plan.AfterSetup).Concat(plan.AfterFirstStep), "the scene start")
            .Concat(At(plan.OnEntry, "the zone entry"))
            .Concat(plan.StepActions.OrderBy(kv => kv.Key).SelectMany(kv => At(kv.Value, $"step {kv.Key}")))
            .Concat(At(plan.EveryStep.Concat(plan.AfterEveryStep), "every step"))
            .Concat(At(plan.End, "the end"));
    }

    /// <summary>Every object field a plan's scene start, steps, answers, entry and end use, with where it is first used.</summary>
    public static IEnumerable<(string Field, string Where)> Uses(LessonPlan plan)
    {
        foreach (var f in FieldsOf(plan.BeforeWalk).Concat(FieldsOf(plan.AfterSetup)).Concat(FieldsOf(plan.AfterFirstStep)))
        {
            yield return (f, "the scene start");
        }

        foreach (var f in plan.HideSet)
        {
            yield return (f, "text hiding");
        }

        // The pattern groups both bubble tests, and && binds tighter than ||. The start kind
        // matters because Entry defaults to PetAndBubbleHidden, so a scene-start lesson that hides
        // by text list would otherwise need a bubble it never looks at.
        if (plan.TextHiding != TextHiding.TextList || plan.Entry is EntryTest.PetAndBubbleHidden or EntryTest.BubbleHidden && plan.Starts == LessonStart.Zone)
        {
            yield return ("speechbubble", "text hiding");
        }

        foreach (var f in FieldsOf(plan.OnEntry))
        {
            yield return (f, "the zone entry");
        }

        foreach (var (step, ops) in plan.StepActions.OrderBy(kv => kv.Key))
        {
            foreach (var f in FieldsOf(ops))
            {
                yield return (f, $"step {step}");
            }
        }

        foreach (var f in FieldsOf(plan.EveryStep).Concat(FieldsOf(plan.AfterEveryStep)))
        {
            yield return (f, "every step");
        }

        foreach (var q in plan.Questions)
        {
            var where = $"step {q.Step} ({q.Handler})";
            // The continue button is included because a right answer shows it for every question;
            // only AlsoShowsOnRight may be null.
            foreach (var f in new[] { q.AnswerA, q.AnswerB, q.RightText, q.WrongText, q.AlsoShowsOnRight, Do.Continue })
            {
                if (f is not null)
                {
                    yield return (f, where);
                }
            }
        }

        foreach (var f in FieldsOf(plan.End))
        {
            yield return (f, "the end");
        }
    }

    /// <summary>
    /// Null when no action, hide set or question uses the field, in which case the caller names the
    /// scene start, where the walk binds it.
    /// </summary>
    private static string? FirstUse(LessonPlan plan, string field) => Uses(plan).Where(u => u.Field == field).Select(u => u.Where).FirstOrDefault();

    /// <summary>
    /// Kinds without a case yield nothing, since their names are preference keys, scene names or
    /// achievement items, or they have none. A new kind that takes field names needs a case here,
    /// or its fields go unchecked.
    /// </summary>
    private static IEnumerable<string> FieldsOf(IEnumerable<LessonOp> ops)
    {
        foreach (var op in ops)
        {
            switch (op.Kind)
            {
                case LessonOpKind.Show or LessonOpKind.Hide or LessonOpKind.HideEach or LessonOpKind.PlayLooping:
                    foreach (var n in op.Names)
                    {
                        yield return n;
                    }

                    break;
                // These kinds have empty Names but work on the continue button, so its field is
                // given explicitly.
                case LessonOpKind.ContinueUnlessFirstStep or LessonOpKind.RewireContinue:
                    yield return Do.Continue;
                    break;
            }
        }
    }
}
