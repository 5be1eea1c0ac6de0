using Ai.Velmora.Options;
using Google.Api;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using System.Text;

namespace Schemas.Tests;

/// <summary>The expected shape of one schema file, written in the text form that <see cref="DescriptorTable.Render"/> produces.</summary>
/// <param name="File">The file's name relative to the proto root, e.g. "ai/velmora/studio/v1alpha/scenes.proto".</param>
/// <param name="Expected">One declaration per line; indentation and blank lines are not significant.</param>
public sealed record SchemaTable(string File, string Expected);

/// <summary>
/// Renders a file descriptor, as built at run time from the generated code, into a proto-like listing so
/// that a hand-written table of the schema can be compared with it line by line.
/// </summary>
/// <remarks>
/// Any public static field or property of type <see cref="SchemaTable"/> in this assembly is picked up, so each
/// schema group keeps its table in a file of its own.
///
/// Listing, in descriptor order (which fixes the generated indexes):
/// <code>
/// syntax proto3
/// package ai.velmora.studio.v1alpha
/// import google/api/annotations.proto           (one line per import, in import order)
/// option csharp_namespace "Velmora.Grpc"         (file options that are set)
/// enum SceneItemView                             (top-level enums first)
///   SCENE_ITEM_VIEW_UNSPECIFIED = 0
/// message Scene [resource=Scene, pattern="workspaces/{workspace}/scenes/{scene}"]
///   string name = 1 [REQUIRED]
///   repeated Scene.SceneTrigger scene_triggers = 3
///   TextEvent text = 2 oneof packet
///   optional string note = 7                    (proto3 optional)
///   map&lt;string, int32&gt; counts = 8
///   reserved 4
/// enum Scene.Kind                                (then the message's nested enums, then its nested messages)
/// message Scene.Meta
/// extend google.protobuf.FieldOptions optional ExampleValue examples = 70900
/// service Scenes
///   rpc GetScene(GetSceneRequest) returns (Scene) [get "/v1alpha/{name=workspaces/*/scenes/*}", signature "name"]
///   rpc Session(stream ai.velmora.packets.VelmoraPacket) returns (stream ai.velmora.packets.VelmoraPacket) [get "/a", also get "/b"]
/// </code>
/// Type names drop the file's own package. Options, in brackets in this order: plain options (deprecated,
/// packed=false, json=...), field behaviours, ref=/child= (resource references), examples=[...] (JSON values);
/// on messages resource=, pattern=, plural=, singular=; on methods the HTTP rule (then "also" per additional
/// binding) and signatures. Resource types in the shared <see cref="Domain"/> are written by their type word
/// alone. Any option not covered here shows as other=HEX, so nothing set in a schema goes unnoticed.
/// </remarks>
public static class DescriptorTable
{
    /// <summary>The resource-type domain of every studio schema.</summary>
    public const string Domain = "api.velmora.ai";

    /// <summary>Every schema file compiled into the schemas assembly, found through its descriptor holder.</summary>
    public static IReadOnlyList<FileDescriptor> SchemaFiles() =>
        typeof(Ai.Velmora.Voices.Voice).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Name.EndsWith("Reflection", StringComparison.Ordinal))
            .Select(t => t.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static))
            .Where(p => p is not null && p.PropertyType == typeof(FileDescriptor))
            .Select(p => (FileDescriptor)p!.GetValue(null)!)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>Every table declared in this test assembly.</summary>
    public static IReadOnlyList<SchemaTable> Tables() =>
        typeof(DescriptorTable).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                    .Where(f => f.FieldType == typeof(SchemaTable)).Select(f => f.GetValue(null))
                .Concat(t.GetProperties(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                    .Where(p => p.PropertyType == typeof(SchemaTable)).Select(p => p.GetValue(null))))
            .Cast<SchemaTable>()
            .ToList();

    /// <summary>The table's lines with indentation and blank lines dropped.</summary>
    public static IReadOnlyList<string> Lines(string text) =>
        text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();

    public static IReadOnlyList<string> Render(FileDescriptor file)
    {
        var lines = new List<string>();
        var proto = file.ToProto();
        lines.Add("syntax " + (proto.HasSyntax ? proto.Syntax : "proto2"));
        lines.Add("package " + file.Package);
        lines.AddRange(file.Dependencies.Select(d => "import " + d.Name));
        foreach (var option in PlainOptions(file.GetOptions()))
            lines.Add("option " + option);
        var leftover = Leftover(file.GetOptions(), null);
        if (leftover is not null) lines.Add("option " + leftover);

        foreach (var e in file.EnumTypes) RenderEnum(lines, e, file.Package);
        foreach (var m in file.MessageTypes) RenderMessage(lines, m, file.Package);
        foreach (var x in file.Extensions.UnorderedExtensions)
            lines.Add($"extend {Relative(x.ExtendeeType.FullName, file.Package)} {RenderField(x, file.Package)}");
        foreach (var s in file.Services) RenderService(lines, s, file.Package);
        return lines;
    }

    static void RenderEnum(List<string> lines, EnumDescriptor e, string package)
    {
        var options = PlainOptions(e.GetOptions()).ToList();
        AddLeftover(options, e.GetOptions(), null);
        lines.Add("enum " + Relative(e.FullName, package) + Bracket(options));
        foreach (var v in e.Values)
        {
            var valueOptions = PlainOptions(v.GetOptions()).ToList();
            AddLeftover(valueOptions, v.GetOptions(), null);
            lines.Add($"{v.Name} = {v.Number}" + Bracket(valueOptions));
        }
    }

    static void RenderMessage(List<string> lines, MessageDescriptor m, string package)
    {
        var opts = m.GetOptions();
        var options = PlainOptions(opts).ToList();
        var resource = opts?.GetExtension(ResourceExtensions.Resource);
        if (resource is not null)
        {
            options.Add("resource=" + ResourceType(resource.Type));
            options.AddRange(resource.Pattern.Select(p => $"pattern=\"{p}\""));
            if (resource.Plural.Length > 0) options.Add($"plural=\"{resource.Plural}\"");
            if (resource.Singular.Length > 0) options.Add($"singular=\"{resource.Singular}\"");
            if (resource.NameField.Length > 0) options.Add($"name_field=\"{resource.NameField}\"");
        }
        AddLeftover(options, opts, o => o.ClearExtension(ResourceExtensions.Resource));
        lines.Add("message " + Relative(m.FullName, package) + Bracket(options));

        foreach (var f in m.Fields.InDeclarationOrder())
            lines.Add(RenderField(f, package));
        var proto = m.ToProto();
        foreach (var r in proto.ReservedRange)
            lines.Add(r.End - 1 == r.Start ? $"reserved {r.Start}" : $"reserved {r.Start} to {r.End - 1}");
        foreach (var n in proto.ReservedName)
            lines.Add($"reserved \"{n}\"");
        if (m.ClrType is null)
            lines.Add("(no generated class)");

        foreach (var e in m.EnumTypes) RenderEnum(lines, e, package);
        foreach (var nested in m.NestedTypes.Where(n => n.GetOptions()?.MapEntry != true))
            RenderMessage(lines, nested, package);
    }

    static string RenderField(FieldDescriptor f, string package)
    {
        var proto = f.ToProto();
        string type;
        if (f.IsMap)
        {
            var entry = f.MessageType;
            type = $"map<{TypeName(entry.FindFieldByNumber(1), package)}, {TypeName(entry.FindFieldByNumber(2), package)}>";
        }
        else
        {
            type = TypeName(f, package);
            if (f.IsRepeated) type = "repeated " + type;
            else if (proto.Proto3Optional) type = "optional " + type;
        }
        var line = $"{type} {f.Name} = {f.FieldNumber}";
        if (f.RealContainingOneof is not null) line += " oneof " + f.RealContainingOneof.Name;

        var opts = f.GetOptions();
        var options = PlainOptions(opts).ToList();
        if (proto.HasJsonName && proto.JsonName != DefaultJsonName(f.Name)) options.Add($"json=\"{proto.JsonName}\"");
        if (opts is not null)
        {
            options.AddRange((opts.GetExtension(FieldBehaviorExtensions.FieldBehavior) ?? []).Select(b => b.ToString() switch
            {
                nameof(FieldBehavior.Required) => "REQUIRED",
                nameof(FieldBehavior.OutputOnly) => "OUTPUT_ONLY",
                nameof(FieldBehavior.Optional) => "OPTIONAL",
                nameof(FieldBehavior.Immutable) => "IMMUTABLE",
                nameof(FieldBehavior.InputOnly) => "INPUT_ONLY",
                _ => "behaviour " + (int)b,
            }));
            var reference = opts.GetExtension(ResourceExtensions.ResourceReference);
            if (reference is not null)
            {
                if (reference.Type.Length > 0) options.Add("ref=" + ResourceType(reference.Type));
                if (reference.ChildType.Length > 0) options.Add("child=" + ResourceType(reference.ChildType));
            }
            var examples = opts.GetExtension(OptionsExtensions.Examples);
            if (examples is not null)
                options.Add("examples=[" + string.Join(",", examples.Example.Select(ExampleText)) + "]");
        }
        AddLeftover(options, opts, o =>
        {
            o.ClearExtension(FieldBehaviorExtensions.FieldBehavior);
            o.ClearExtension(ResourceExtensions.ResourceReference);
            o.ClearExtension(OptionsExtensions.Examples);
        });
        return line + Bracket(options);
    }

    static void RenderService(List<string> lines, ServiceDescriptor s, string package)
    {
        var opts = s.GetOptions();
        var options = PlainOptions(opts).ToList();
        if (opts is not null)
        {
            if (opts.HasExtension(ClientExtensions.DefaultHost)) options.Add($"default_host=\"{opts.GetExtension(ClientExtensions.DefaultHost)}\"");
            if (opts.HasExtension(ClientExtensions.OauthScopes)) options.Add($"oauth_scopes=\"{opts.GetExtension(ClientExtensions.OauthScopes)}\"");
        }
        AddLeftover(options, opts, o =>
        {
            o.ClearExtension(ClientExtensions.DefaultHost);
            o.ClearExtension(ClientExtensions.OauthScopes);
        });
        lines.Add("service " + s.Name + Bracket(options));

        foreach (var m in s.Methods)
        {
            var input = (m.IsClientStreaming ? "stream " : "") + Relative(m.InputType.FullName, package);
            var output = (m.IsServerStreaming ? "stream " : "") + Relative(m.OutputType.FullName, package);
            var mo = m.GetOptions();
            var methodOptions = PlainOptions(mo).ToList();
            if (mo is not null)
            {
                var http = mo.GetExtension(AnnotationsExtensions.Http);
                if (http is not null)
                {
                    methodOptions.Add(RenderHttpRule(http));
                    methodOptions.AddRange(http.AdditionalBindings.Select(b => "also " + RenderHttpRule(b)));
                }
                methodOptions.AddRange((mo.GetExtension(ClientExtensions.MethodSignature) ?? []).Select(sig => $"signature \"{sig}\""));
            }
            AddLeftover(methodOptions, mo, o =>
            {
                o.ClearExtension(AnnotationsExtensions.Http);
                o.ClearExtension(ClientExtensions.MethodSignature);
            });
            lines.Add($"rpc {m.Name}({input}) returns ({output})" + Bracket(methodOptions));
        }
    }

    static string RenderHttpRule(HttpRule rule)
    {
        var text = rule.PatternCase switch
        {
            HttpRule.PatternOneofCase.Get => $"get \"{rule.Get}\"",
            HttpRule.PatternOneofCase.Put => $"put \"{rule.Put}\"",
            HttpRule.PatternOneofCase.Post => $"post \"{rule.Post}\"",
            HttpRule.PatternOneofCase.Delete => $"delete \"{rule.Delete}\"",
            HttpRule.PatternOneofCase.Patch => $"patch \"{rule.Patch}\"",
            HttpRule.PatternOneofCase.Custom => $"custom {rule.Custom.Kind} \"{rule.Custom.Path}\"",
            _ => "no pattern",
        };
        if (rule.Body.Length > 0) text += $" body \"{rule.Body}\"";
        if (rule.ResponseBody.Length > 0) text += $" response_body \"{rule.ResponseBody}\"";
        return text;
    }

    static string TypeName(FieldDescriptor f, string package) => f.FieldType switch
    {
        FieldType.Message or FieldType.Group => Relative(f.MessageType.FullName, package),
        FieldType.Enum => Relative(f.EnumType.FullName, package),
        FieldType.SFixed32 => "sfixed32",
        FieldType.SFixed64 => "sfixed64",
        _ => f.FieldType.ToString().ToLowerInvariant(),
    };

    static string Relative(string fullName, string package) =>
        fullName.StartsWith(package + ".", StringComparison.Ordinal) ? fullName[(package.Length + 1)..] : fullName;

    static string ResourceType(string type) =>
        type.StartsWith(Domain + "/", StringComparison.Ordinal) ? type[(Domain.Length + 1)..] : type;

    static string DefaultJsonName(string name)
    {
        var sb = new StringBuilder();
        var upper = false;
        foreach (var c in name)
        {
            if (c == '_') { upper = true; continue; }
            sb.Append(upper ? char.ToUpperInvariant(c) : c);
            upper = false;
        }
        return sb.ToString();
    }

    static string ExampleText(Google.Protobuf.WellKnownTypes.Value value) => value.KindCase switch
    {
        Google.Protobuf.WellKnownTypes.Value.KindOneofCase.StringValue => $"\"{value.StringValue}\"",
        Google.Protobuf.WellKnownTypes.Value.KindOneofCase.ListValue => "[" + string.Join(",", value.ListValue.Values.Select(ExampleText)) + "]",
        _ => JsonFormatter.Default.Format(value),
    };

    static string Bracket(List<string> options) => options.Count == 0 ? "" : " [" + string.Join(", ", options) + "]";

    // The regular (non-extension) fields that an options message has set, e.g. "deprecated", "packed=false".
    static IEnumerable<string> PlainOptions(IMessage? options)
    {
        if (options is null) yield break;
        foreach (var f in options.Descriptor.Fields.InFieldNumberOrder())
        {
            if (f.IsRepeated)
            {
                var list = (IList)f.Accessor.GetValue(options);
                if (list.Count > 0) yield return $"{f.Name}=[{string.Join(",", list.Cast<object>().Select(Format))}]";
            }
            else if (f.Accessor.HasValue(options))
            {
                var value = f.Accessor.GetValue(options);
                yield return value is true ? f.Name : $"{f.Name}={Format(value)}";
            }
        }
    }

    static string Format(object value) => value switch
    {
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        IMessage m => JsonFormatter.Default.Format(m),
        _ => value.ToString() ?? "",
    };

    static void AddLeftover<T>(List<string> options, T? opts, Action<T>? clearKnownExtensions) where T : class, IMessage<T>
    {
        var leftover = Leftover(opts, clearKnownExtensions);
        if (leftover is not null) options.Add(leftover);
    }

    // Whatever is left of the options once the regular fields and the known extensions are taken away:
    // an unregistered extension would otherwise pass unseen.
    static string? Leftover<T>(T? opts, Action<T>? clearKnownExtensions) where T : class, IMessage<T>
    {
        if (opts is null) return null;
        var rest = opts.Clone();
        foreach (var f in rest.Descriptor.Fields.InFieldNumberOrder())
            f.Accessor.Clear(rest);
        clearKnownExtensions?.Invoke(rest);
        return rest.CalculateSize() == 0 ? null : "other=" + Convert.ToHexString(rest.ToByteArray());
    }
}
