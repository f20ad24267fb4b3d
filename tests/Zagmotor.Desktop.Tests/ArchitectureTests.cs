using Mono.Cecil.Cil;
using Mono.Cecil;
using Zagmotor.Desktop.Session;

namespace Zagmotor.Desktop.Tests;

/// <summary>Every type a compiled type uses: in its declaration, its members' signatures and its code.</summary>
internal static class TypeUses
{
    /// <summary>(user, used) for every type of the module, nested types and compiler-made ones counted with their outermost type.</summary>
    public static IEnumerable<(TypeDefinition User, TypeReference Used)> Of(ModuleDefinition module)
    {
        foreach (var type in module.GetTypes())
        {
            var user = Outermost(type);
            foreach (var used in Declared(type).Where(t => t != null).SelectMany(Parts)) yield return (user, used);
        }
    }

    public static TypeDefinition Outermost(TypeDefinition t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>Name of the assembly that defines the type.</summary>
    public static string Assembly(TypeReference t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t.Scope switch
        {
            ModuleDefinition m => m.Assembly?.Name.Name ?? m.Name,
            AssemblyNameReference a => a.Name,
            _ => "",
        };
    }

    public static string Namespace(TypeReference t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t.Namespace;
    }

    private static IEnumerable<TypeReference> Declared(TypeDefinition type)
    {
        if (type.BaseType != null) yield return type.BaseType;
        foreach (var i in type.Interfaces) yield return i.InterfaceType;
        foreach (var a in Attributes(type)) yield return a;
        foreach (var f in type.Fields)
        {
            yield return f.FieldType;
            foreach (var a in Attributes(f)) yield return a;
        }
        foreach (var p in type.Properties)
        {
            yield return p.PropertyType;
            foreach (var a in Attributes(p)) yield return a;
        }
        foreach (var e in type.Events) yield return e.EventType;
        foreach (var m in type.Methods)
        {
            foreach (var t in Signature(m)) yield return t;
            foreach (var a in Attributes(m)) yield return a;
            foreach (var g in m.GenericParameters.SelectMany(g => g.Constraints)) yield return g.ConstraintType;
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) yield return v.VariableType;
            foreach (var h in m.Body.ExceptionHandlers) if (h.CatchType != null) yield return h.CatchType;
            foreach (var ins in m.Body.Instructions)
            {
                switch (ins.Operand)
                {
                    case TypeReference t: yield return t; break;
                    case MethodReference mr:
                        yield return mr.DeclaringType;
                        foreach (var t in Signature(mr)) yield return t;
                        if (mr is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) yield return a;
                        break;
                    case FieldReference fr:
                        yield return fr.DeclaringType;
                        yield return fr.FieldType;
                        break;
                }
            }
        }
    }

    private static IEnumerable<TypeReference> Signature(MethodReference m)
    {
        yield return m.ReturnType;
        foreach (var p in m.Parameters) yield return p.ParameterType;
    }

    private static IEnumerable<TypeReference> Attributes(ICustomAttributeProvider p) =>
        p.HasCustomAttributes ? p.CustomAttributes.Select(a => a.AttributeType) : [];

    /// <summary>The type and the types it is made of (elements, generic arguments).</summary>
    private static IEnumerable<TypeReference> Parts(TypeReference t)
    {
        switch (t)
        {
            case null or GenericParameter: yield break;
            case GenericInstanceType g:
                foreach (var p in Parts(g.ElementType)) yield return p;
                foreach (var a in g.GenericArguments.SelectMany(Parts)) yield return a;
                yield break;
            case TypeSpecification s:
                foreach (var p in Parts(s.ElementType)) yield return p;
                yield break;
            default:
                yield return t;
                yield break;
        }
    }
}

/// <summary>
/// The boundaries, read from the compiled assemblies: the engine boundary (Zagmotor.Platform) uses nothing else of
/// the game; the game references no window library; the desktop program uses the game only through the engine
/// boundary and what the game marks as host-facing; inside the desktop program, the rooms import in one direction.
/// </summary>
public sealed class ArchitectureTests : IDisposable
{
    private const string Platform = "Zagmotor.Platform";

    /// <summary>What the game itself may reference: the runtime and the font reader.</summary>
    private static readonly string[] GameReferences = ["System", "Microsoft", "netstandard", "mscorlib", "StbTrueTypeSharp"];

    private readonly ModuleDefinition _game = ModuleDefinition.ReadModule(typeof(Zagmotor.Platform.Scene).Assembly.Location);
    private readonly ModuleDefinition _desktop = ModuleDefinition.ReadModule(typeof(StopSignal).Assembly.Location);

    public void Dispose()
    {
        _game.Dispose();
        _desktop.Dispose();
    }

    private bool IsGame(TypeReference t) => TypeUses.Assembly(t) == _game.Assembly.Name.Name;

    private static bool InPlatform(TypeReference t) => TypeUses.Namespace(t) is var ns && (ns == Platform || ns.StartsWith(Platform + ".", StringComparison.Ordinal));

    private static string[] Report(IEnumerable<(TypeDefinition User, TypeReference Used)> uses) =>
        uses.Select(u => $"{u.User.FullName} uses {u.Used.FullName}").Distinct().Order().ToArray();

    [Fact]
    public void The_engine_boundary_uses_nothing_else_of_the_game()
    {
        var uses = TypeUses.Of(_game).Where(u => InPlatform(u.User) && IsGame(u.Used) && !InPlatform(u.Used)
            && TypeUses.Namespace(u.Used).StartsWith("Zagmotor", StringComparison.Ordinal));
        Assert.True(Report(uses) is [], string.Join('\n', Report(uses)));
        Assert.Contains(TypeUses.Of(_game), u => InPlatform(u.User)); // the scan sees the boundary at all
    }

    [Fact]
    public void The_game_references_no_window_library()
    {
        var references = _game.AssemblyReferences.Select(a => a.Name)
            .Where(name => !GameReferences.Any(r => name == r || name.StartsWith(r + ".", StringComparison.Ordinal)));
        Assert.Empty(references);
        // Nor does it call one directly: the only native library it calls is the C library (file locks).
        Assert.Equal(["libc"], _game.ModuleReferences.Select(m => m.Name).Distinct());
    }

    [Fact]
    public void The_desktop_program_reaches_the_game_only_through_the_engine_boundary_and_the_host_facing_types()
    {
        var uses = TypeUses.Of(_desktop).Where(u => IsGame(u.Used) && !InPlatform(u.Used) && !HostFacing(u.Used));
        Assert.True(Report(uses) is [], string.Join('\n', Report(uses)));
        Assert.Contains(TypeUses.Of(_desktop), u => IsGame(u.Used) && HostFacing(u.Used)); // the scan sees the game at all
    }

    /// <summary>
    /// The desktop's rooms, each using only the rooms after it: the window runs the session, the session's
    /// controls take the input readers' actions, the readers map the pointer into the play area the renderer
    /// draws; sound and files stand alone. The entry point (no room) may use them all.
    /// </summary>
    private static readonly string[] Rooms = ["Window", "Session", "Input", "Rendering", "Audio", "Files"];

    private static int Room(TypeReference t)
    {
        var ns = TypeUses.Namespace(t);
        const string desktop = "Zagmotor.Desktop.";
        if (!ns.StartsWith(desktop, StringComparison.Ordinal)) return -1;
        var room = ns[desktop.Length..].Split('.')[0];
        int i = Array.IndexOf(Rooms, room);
        return i >= 0 ? i : throw new InvalidOperationException($"{t.FullName} is in no room the test knows ({room}): add it to the order");
    }

    [Fact]
    public void The_desktop_rooms_import_in_one_direction()
    {
        var desktopTypes = TypeUses.Of(_desktop).Where(u => TypeUses.Assembly(u.Used) == _desktop.Assembly.Name.Name).ToArray();
        var uses = desktopTypes.Where(u => Room(u.User) is var from && from >= 0 && Room(u.Used) is var to && to != from && (to >= 0 ? to < from : TypeUses.Namespace(u.Used) == "Zagmotor.Desktop"));
        Assert.True(Report(uses) is [], "a room uses one before it (order: " + string.Join(" > ", Rooms) + "):\n" + string.Join('\n', Report(uses)));
        // The scan sees the rooms at all: the window uses the session, the session the input.
        Assert.Contains(desktopTypes, u => Room(u.User) == 0 && Room(u.Used) == 1);
        Assert.Contains(desktopTypes, u => Room(u.User) == 1 && Room(u.Used) == 2);
    }

    /// <summary>
    /// Recording and playback reach a run through the play screen's door and the game manager's public surface:
    /// no field of the screens, the vehicle, the city or anything else of the game's (only the game manager's
    /// public references and the player record's fields), and no member of a screen or the vehicle that is not public.
    /// </summary>
    [Fact]
    public void Replay_code_reaches_the_run_through_its_door_not_other_systems_fields()
    {
        const string Replays = "Zagmotor.Replays";
        var wrong = new List<string>();
        int seen = 0;
        foreach (var type in _game.GetTypes().Where(t => TypeUses.Namespace(t) == Replays))
            foreach (var m in type.Methods.Where(m => m.HasBody))
                foreach (var ins in m.Body.Instructions)
                {
                    switch (ins.Operand)
                    {
                        case FieldReference f when TypeUses.Namespace(f.DeclaringType) is var ns && ns != Replays && ns.StartsWith("Zagmotor", StringComparison.Ordinal):
                            seen++;
                            var field = f.Resolve();
                            bool allowed = f.DeclaringType.FullName == "Zagmotor.Core.GameData"
                                || (f.DeclaringType.FullName == "Zagmotor.Core.GameManager" && field?.IsPublic == true);
                            if (!allowed) wrong.Add($"{type.FullName}.{m.Name} uses the field {f.DeclaringType.Name}.{f.Name}");
                            break;
                        case MethodReference r when TypeUses.Namespace(r.DeclaringType) != Replays && IsGame(r.DeclaringType):
                            seen++;
                            var method = r.Resolve();
                            if (method != null && !method.IsPublic && IsScreenOrVehicle(method.DeclaringType))
                                wrong.Add($"{type.FullName}.{m.Name} calls {r.DeclaringType.Name}.{r.Name}, which is not public");
                            break;
                    }
                }
        Assert.True(seen > 0, "the scan sees no replay code");
        Assert.True(wrong.Count == 0, string.Join('\n', wrong.Distinct()));
    }

    /// <summary>The sandboxes drive the game as a host would: through the game manager's public surface, none of its own fields.</summary>
    [Fact]
    public void The_sandboxes_read_no_field_of_the_game_manager_that_is_not_public()
    {
        var wrong = new List<string>();
        int seen = 0;
        foreach (var type in _game.GetTypes().Where(t => TypeUses.Namespace(t) == "Zagmotor.Sandboxes"))
            foreach (var m in type.Methods.Where(m => m.HasBody))
                foreach (var ins in m.Body.Instructions)
                {
                    if (ins.Operand is not FieldReference f || f.DeclaringType.FullName != "Zagmotor.Core.GameManager") continue;
                    seen++;
                    if (f.Resolve()?.IsPublic != true) wrong.Add($"{type.FullName}.{m.Name} uses the field GameManager.{f.Name}");
                }
        Assert.True(seen > 0, "the scan sees no sandbox reading the game manager");
        Assert.True(wrong.Count == 0, string.Join('\n', wrong.Distinct()));
    }

    private static bool IsScreenOrVehicle(TypeDefinition? t)
    {
        for (; t != null; t = t.BaseType?.Resolve())
            if (t.FullName is "Zagmotor.Core.GameState" or "Zagmotor.Play.PlayerController") return true;
        return false;
    }

    /// <summary>The type, or the type it is nested in, carries the host-facing mark.</summary>
    private static bool HostFacing(TypeReference t)
    {
        for (var d = t.Resolve(); d != null; d = d.DeclaringType)
            if (d.CustomAttributes.Any(a => a.AttributeType.FullName == typeof(Zagmotor.Platform.HostFacingAttribute).FullName)) return true;
        return false;
    }
}
