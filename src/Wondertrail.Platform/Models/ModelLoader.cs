using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Wondertrail.Platform.Models;

/// <summary>
/// Reads the model format of content/models/*.yaml:
/// <code>
/// name: Unicorn
/// palette: { coat: "#FFF4FA", mane: "#FF8FCB" }
/// parts:
///   - name: body
///     shape: capsule              # box, sphere, capsule, cylinder, cone, torus
///     size: [0.7, 1.3, 0.7]       # full extents in the part's space
///     at: [0, 0.9, 0]             # pivot in the parent part's space
///     rot: [90, 0, 0]             # rest rotation, degrees (pitch X, yaw Y, roll Z)
///     offset: [0, 0, 0]           # primitive centre from the pivot
///     turn: [90, 0, 0]            # optional: turns the primitive alone, not its children
///     color: coat                 # palette name or "#RRGGBB"
///     glow: 0.8                   # optional: emits its own colour at this strength, or glow: "#FFAA00"
///     mirror: true                # also adds a copy mirrored in X, names ending L become R
///     children: [ ... ]
/// </code>
/// Errors name the file's model and the part.
/// </summary>
public static class ModelLoader
{
    /// <summary>Parses a model from YAML text.</summary>
    /// <exception cref="FormatException">The text is not a valid model.</exception>
    public static Model Parse(string yaml, string fallbackName = "Model")
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(yaml));
        }
        catch (YamlDotNet.Core.YamlException ex)
        {
            throw new FormatException($"model {fallbackName}: {ex.Message}", ex);
        }

        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            throw new FormatException($"model {fallbackName}: expected a mapping with name and parts");
        }

        var name = Scalar(root, "name") ?? fallbackName;
        var palette = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        if (Child(root, "palette") is YamlMappingNode pal)
        {
            foreach (var (k, v) in pal.Children)
            {
                palette[((YamlScalarNode)k).Value!] = ParseColor(((YamlScalarNode)v).Value!, palette, name);
            }
        }

        var builder = new ModelBuilder(name);
        if (Child(root, "parts") is not YamlSequenceNode parts)
        {
            throw new FormatException($"model {name}: no parts");
        }

        foreach (var node in parts.Children)
        {
            AddPart(builder, node, -1, palette, name, mirrored: false);
        }

        return builder.Build();
    }

    private static void AddPart(ModelBuilder builder, YamlNode node, int parent, Dictionary<string, Vector4> palette, string model, bool mirrored)
    {
        if (node is not YamlMappingNode map)
        {
            throw new FormatException($"model {model}: a part must be a mapping");
        }

        var baseName = Scalar(map, "name") ?? throw new FormatException($"model {model}: a part has no name");
        var partName = mirrored ? MirrorName(baseName) : baseName;
        try
        {
            var shapeText = Scalar(map, "shape") ?? "box";
            if (!Enum.TryParse<PrimitiveKind>(shapeText, ignoreCase: true, out var kind))
            {
                throw new FormatException($"unknown shape '{shapeText}'");
            }

            var size = Vec(map, "size", Vector3.One);
            var at = Vec(map, "at", Vector3.Zero);
            var rot = Vec(map, "rot", Vector3.Zero);
            var offset = Vec(map, "offset", Vector3.Zero);
            var turn = Vec(map, "turn", Vector3.Zero);
            if (mirrored)
            {
                turn = new Vector3(turn.X, -turn.Y, -turn.Z);
                at.X = -at.X;
                offset.X = -offset.X;
                rot = new Vector3(rot.X, -rot.Y, -rot.Z);
            }

            var color = Scalar(map, "color") is { } c ? ParseColor(c, palette, model) : Vector4.One;
            var emission = Vector4.Zero;
            if (Scalar(map, "glow") is { } glow)
            {
                emission = float.TryParse(glow, NumberStyles.Float, CultureInfo.InvariantCulture, out var strength)
                    ? new Vector4(color.X, color.Y, color.Z, strength)
                    : ParseColor(glow, palette, model) with { W = 1f };
            }

            var index = builder.Add(new ModelPart
            {
                Name = partName,
                Kind = kind,
                Size = size,
                Pivot = at,
                Rotation = Scenes.Transform.FromEuler(rot),
                Offset = offset,
                ShapeRotation = Scenes.Transform.FromEuler(turn),
                Color = color,
                Emission = emission,
            }, parent);

            if (Child(map, "children") is YamlSequenceNode children)
            {
                foreach (var child in children.Children)
                {
                    AddPart(builder, child, index, palette, model, mirrored);
                }
            }
        }
        catch (FormatException ex) when (!ex.Message.StartsWith("model ", StringComparison.Ordinal))
        {
            throw new FormatException($"model {model}, part {partName}: {ex.Message}", ex);
        }

        if (!mirrored && Scalar(map, "mirror") is "true" or "yes")
        {
            AddPart(builder, node, parent, palette, model, mirrored: true);
        }
    }

    /// <summary>"earL" → "earR", "legFL" → "legFR"; other names get "R" appended.</summary>
    public static string MirrorName(string name) => name.EndsWith('L') ? name[..^1] + "R" : name + "R";

    private static YamlNode? Child(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    private static string? Scalar(YamlMappingNode map, string key) => Child(map, key) is YamlScalarNode s ? s.Value : null;

    private static Vector3 Vec(YamlMappingNode map, string key, Vector3 fallback)
    {
        switch (Child(map, key))
        {
            case null:
                return fallback;
            case YamlScalarNode s:
                var v = Num(s.Value, key);
                return new Vector3(v);
            case YamlSequenceNode { Children.Count: 3 } seq:
                return new Vector3(Num(Text(seq[0]), key), Num(Text(seq[1]), key), Num(Text(seq[2]), key));
            default:
                throw new FormatException($"{key} must be a number or [x, y, z]");
        }
    }

    private static string? Text(YamlNode n) => (n as YamlScalarNode)?.Value;

    private static float Num(string? text, string key) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : throw new FormatException($"{key}: '{text}' is not a number");

    /// <summary>A palette name or "#RRGGBB" / "#RRGGBBAA" as linear 0..1 channels.</summary>
    private static Vector4 ParseColor(string text, Dictionary<string, Vector4> palette, string model)
    {
        if (palette.TryGetValue(text, out var named))
        {
            return named;
        }

        var hex = text.TrimStart('#');
        if (text.StartsWith('#') && (hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            if (hex.Length == 6)
            {
                v = (v << 8) | 0xFF;
            }

            return new Vector4((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        }

        throw new FormatException($"colour '{text}' is neither a palette name nor #RRGGBB (model {model})");
    }
}

/// <summary>Builds a model in code: add parts parents first, then <see cref="Build"/>.</summary>
public sealed class ModelBuilder(string name)
{
    private readonly List<ModelPart> parts = [];

    /// <summary>Adds a part under <paramref name="parent"/> (an index returned earlier, or -1 for the root); returns its index.</summary>
    public int Add(ModelPart part, int parent = -1)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (parent >= parts.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(parent), "the parent must be added first");
        }

        part.ParentIndex = parent;
        parts.Add(part);
        return parts.Count - 1;
    }

    /// <summary>The finished model.</summary>
    public Model Build() => new(name, [.. parts]);
}
