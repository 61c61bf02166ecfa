using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zentrel.App.Tests;

/// <summary>
/// Every static that can hold state between tests is put back by the layers' resets: each one is dirtied in
/// turn, the resets run, and it must hold its start-up value again. A new static field without a reset fails
/// here, naming the field; a deliberate exception goes in <see cref="Kept"/> with its reason.
/// </summary>
public sealed class ProcessStateCoverageTests
{
    private static readonly Assembly[] Layers =
    [
        typeof(Zentrel.Engine.World).Assembly,
        Assembly.Load("Zentrel.Engine.Raylib"),
        typeof(Zentrel.PlatformSdk.Local.LocalSdkProcessState).Assembly,
        typeof(Zentrel.Game.GameProcessState).Assembly,
        typeof(AppHost).Assembly,
    ];

    // Statics that may outlive a test, each with the reason it is safe to keep.
    private static readonly Dictionary<string, string> Kept = new(StringComparer.Ordinal)
    {
        ["Zentrel.Engine.EngineProcessState.registered"] = "the resets themselves",
        ["Zentrel.Engine.Raylib.Xlib.x"] = "the X library's entry points, bound once per process",
        ["Zentrel.Engine.Cloner.FieldPlans"] = "per-type copy plan, derived from the code alone",
        ["Zentrel.Engine.Behaviour.Masks"] = "per-type lifecycle mask, derived from the code alone",
        ["Zentrel.Engine.Interop.JavaBinder.Cache"] = "per-type method lookup, derived from the code alone",
        ["Zentrel.Engine.Ui.EventSystem.Systems"] = "keyed weakly by world: an entry dies with its world",
        ["Zentrel.Engine.Assets.AssetRequestPump.Pumps"] = "keyed weakly by world: an entry dies with its world",
        ["Zentrel.Engine.Physics.PhysicsWorld.sceneGeneration"] = "only compared for change; going back would let a stale cached ray match",
        ["Zentrel.Engine.Ui.TextMeasurer.<Version>k__BackingField"] = "only compared for change; going back would let a stale layout match",
        ["Zentrel.Engine.World.threadCurrent"] = "per thread; the reset clears it on the thread that runs it, which dirtying from another thread cannot show",
        ["Zentrel.Engine.Rendering.Camera.scratch"] = "scratch list, cleared before each use",
        ["Zentrel.Engine.Rendering.ParticleEffect.scratch"] = "scratch list, cleared before and after each use",
        ["Zentrel.Engine.Ui.TextLayoutEngine.rawGlyphs"] = "scratch buffer, overwritten before each use",
        ["Zentrel.Engine.Ui.TextLayoutEngine.rawLines"] = "scratch buffer, overwritten before each use",
        ["Zentrel.Engine.Raylib.QuietAlsa.done"] = "one-time native set-up of the process",
        ["Zentrel.Game.Content.Play.BoardProbe.pinScratch"] = "scratch list, cleared before each use",
        ["Zentrel.Game.Content.Play.BoardProbe.boxScratch"] = "scratch list, cleared before and after each use",
        ["Zentrel.Game.Content.Play.BoardProbe.partScratch"] = "scratch list, cleared before and after each use",
        ["Zentrel.Game.Content.Play.AutoPlayer.freeScratch"] = "scratch list, cleared before each use",
        ["Zentrel.Game.Runtime.UI.PinLevelCounter.scratch"] = "scratch list, cleared before each use",
        ["Zentrel.Game.Runtime.Gameplay.PinInteract.scratchPins"] = "scratch list, cleared before each use",
        ["Zentrel.Game.Runtime.Gameplay.PartFallBehaviour.colliderScratch"] = "scratch list, cleared before and after each use",
        ["Zentrel.Game.Runtime.Gameplay.PartFallBehaviour.rendererScratch"] = "scratch list, cleared before and after each use",
        ["Zentrel.Game.Runtime.Analysis.PinAnalyzer.scratch"] = "scratch list, cleared before each use",
        ["Zentrel.Game.Runtime.Analysis.PinAnalyzer.result"] = "the reused result map, cleared at the start of each analysis",
        ["Zentrel.Game.Runtime.Analysis.PinAnalyzer.records"] = "the reused per-colour records, zeroed as each analysis meets their colour",
        ["Zentrel.Game.Meta.MiniJson+Parser.scratch"] = "the reader's reused tables; a text reads the same whatever came before",
        ["Zentrel.Game.Meta.ItemIds.byId"] = "lookup built once from the constant item table",
        ["Zentrel.Game.Content.Board.PartMeshes.Cache"] = "meshes built from shape and size alone",
        ["Zentrel.Game.Content.Board.BoardAssets.PinMaterials"] = "shared materials built from constants",
        ["Zentrel.Game.Content.Board.BoardAssets.BoxMaterials"] = "shared materials built from constants",
        ["Zentrel.Game.Content.Board.BoardAssets.LidMaterials"] = "shared materials built from constants",
        ["Zentrel.Game.Content.Board.BoardAssets.MarkMaterials"] = "shared materials built from constants",
        ["Zentrel.Game.Content.Board.BoardAssets.PartMaterials"] = "shared materials built from constants",
        ["TarnixSDK.TarnixSdkMirex._session"] = "only compared for change; going back would let a proxy of an ended session speak again",
        ["Zentrel.PlatformSdk.Local.LocalServer.Servers"] = "one lock per server folder for the life of the process; the state is in the files",
        ["Zentrel.PlatformSdk.Local.LocalMirexBridge.instances"] = "numbers worker threads' names only",
        ["Zentrel.PlatformSdk.Local.SdkWorker.Live"] = "the SDK threads now running; the reset stops each one and empties the list",
        ["Zentrel.PlatformSdk.Local.SheetUi.rounded"] = "sprite made from constants, made again once destroyed",
    };

    [Fact]
    public void Every_static_that_holds_state_is_back_at_its_start_value_after_the_reset()
    {
        ResetProcessStateAttribute.ResetAll();
        var fields = StateFields().Where(f => !Kept.ContainsKey(NameOf(f))).ToList();
        Assert.NotEmpty(fields);

        var missed = new List<string>();
        foreach (var field in fields)
        {
            object? start = field.GetValue(null);
            int startCount = (start as ICollection)?.Count ?? 0;
            try
            {
                Dirty(field, start);
                ResetProcessStateAttribute.ResetAll();
                if (!IsBack(field, start, startCount, field.GetValue(null)))
                {
                    missed.Add(NameOf(field) + " (" + field.FieldType.Name + ")");
                }
            }
            catch (Exception ex)
            {
                missed.Add(NameOf(field) + ": " + ex.GetType().Name + " " + ex.Message);
            }
            finally
            {
                // One miss must not spill into the fields checked after it.
                if (!field.IsInitOnly)
                {
                    field.SetValue(null, start);
                }
                ResetProcessStateAttribute.ResetAll();
            }
        }

        if (Directory.Exists(LogFolder))
        {
            Directory.Delete(LogFolder, recursive: true);
        }
        Assert.True(missed.Count == 0, "statics not put back by the reset:\n  " + string.Join("\n  ", missed));
    }

    [Fact]
    public void Every_kept_static_still_exists()
    {
        var names = StateFields().Select(NameOf).ToHashSet(StringComparer.Ordinal);
        var stale = Kept.Keys.Where(k => !names.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "kept statics that are gone: " + string.Join(", ", stale));
    }

    private static string NameOf(FieldInfo f)
    {
        var type = f.DeclaringType!;
        string name = type.IsGenericType ? type.GetGenericTypeDefinition().FullName! : type.FullName!;
        return name + "." + f.Name;
    }

    /// <summary>Static fields of our assemblies that can carry state: writable ones and read-only collections.</summary>
    private static IEnumerable<FieldInfo> StateFields()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in OurTypes())
        {
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || IsCompilerMade(f))
                {
                    continue;
                }
                if (f.IsInitOnly && !IsMutableCollection(f.FieldType))
                {
                    continue;
                }
                // A generic type's statics exist once per type argument; one instantiation stands for them all.
                if (seen.Add(NameOf(f)))
                {
                    yield return f;
                }
            }
        }
    }

    private static IEnumerable<Type> OurTypes()
    {
        var assemblies = Layers;
        var all = assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<')).ToList();
        foreach (var t in all)
        {
            if (!t.ContainsGenericParameters)
            {
                yield return t;
            }
        }
        // Instantiations of our generic types used by our own types (a base class with per-type statics).
        foreach (var t in all)
        {
            for (var b = t.BaseType; b is not null; b = b.BaseType)
            {
                if (b.IsConstructedGenericType && !b.ContainsGenericParameters && assemblies.Contains(b.Assembly))
                {
                    yield return b;
                }
            }
        }
    }

    private static bool IsCompilerMade(FieldInfo f)
    {
        if (!f.IsDefined(typeof(CompilerGeneratedAttribute)))
        {
            return false;
        }
        // Auto-property and field-like event backing fields are state all the same.
        return !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
            && f.DeclaringType!.GetEvent(f.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) is null;
    }

    // Read-only arrays are constant tables here; a read-only list, map, set or queue is state.
    private static bool IsMutableCollection(Type t) =>
        !t.IsArray
        && (typeof(ICollection).IsAssignableFrom(t)
            || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
            || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>)));

    private static void Dirty(FieldInfo f, object? start)
    {
        if (f.IsInitOnly)
        {
            AddOne(f.FieldType, start ?? throw new InvalidOperationException("read-only collection is null"));
            return;
        }
        f.SetValue(null, Other(f.FieldType, start));
    }

    private static bool IsBack(FieldInfo f, object? start, int startCount, object? now)
    {
        if (start is null || now is null)
        {
            return start is null && now is null;
        }
        if (f.FieldType.IsValueType || start is string)
        {
            return Equals(start, now);
        }
        if (start.GetType() != now.GetType())
        {
            return false;
        }
        return now is not ICollection c || c.Count == startCount;
    }

    /// <summary>A value of the type that differs from <paramref name="value"/>.</summary>
    private static object? Other(Type type, object? value)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return value is null ? Sample(underlying) : null;
        }
        if (type == typeof(bool))
        {
            return !(bool)value!;
        }
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().Where(v => !v.Equals(value)).ToList();
            return values.Count > 0 ? values[0] : Enum.ToObject(type, Convert.ToInt64(value) + 1);
        }
        if (type.IsPrimitive)
        {
            return Convert.ChangeType(Convert.ToDouble(value) + 1, type);
        }
        if (type == typeof(string))
        {
            return value is null ? "dirty" : value + "~";
        }
        if (type.IsValueType)
        {
            object blank = Activator.CreateInstance(type)!;
            return Equals(blank, value) ? NonDefault(type) : blank;
        }
        return value is null ? Sample(type) : null;
    }

    private static object NonDefault(Type type)
    {
        object boxed = Activator.CreateInstance(type)!;
        var field = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).First();
        field.SetValue(boxed, Other(field.FieldType, field.GetValue(boxed)));
        return boxed;
    }

    // Where the stand-in log file sink writes; removed after the test.
    private static readonly string LogFolder = Path.Combine(Path.GetTempPath(), "zentrel-state-" + Guid.NewGuid().ToString("N"));

    // Types the resets call into, so a blank object will not do.
    private static readonly Dictionary<Type, Func<object>> Made = new()
    {
        [typeof(Zentrel.Engine.World)] = static () => new Zentrel.Engine.World(),
        [typeof(Zentrel.Engine.FileLogSink)] = static () => new Zentrel.Engine.FileLogSink(LogFolder),
    };

    /// <summary>Some non-null value of the type.</summary>
    private static object Sample(Type type)
    {
        if (Made.TryGetValue(type, out var make))
        {
            return make();
        }
        if (type == typeof(string))
        {
            return "dirty";
        }
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }
        if (type.IsArray)
        {
            return Array.CreateInstance(type.GetElementType()!, 1);
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        var concrete = type.IsAbstract || type.IsInterface
            ? type.Assembly.GetTypes().Concat(Layers.SelectMany(l => l.GetTypes()))
                .First(t => !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t))
            : type;
        return RuntimeHelpers.GetUninitializedObject(concrete);
    }

    private static void AddOne(Type type, object collection)
    {
        if (collection is IDictionary map)
        {
            var args = type.IsGenericType ? type.GetGenericArguments() : [typeof(object), typeof(object)];
            map.Add(Sample(args[0]), args[1].IsValueType ? Sample(args[1]) : null);
            return;
        }
        if (collection is IList list)
        {
            list.Add(type.IsGenericType ? Sample(type.GetGenericArguments()[0]) : new object());
            return;
        }
        var add = type.GetMethod("Add") ?? type.GetMethod("Enqueue") ?? type.GetMethod("Push")
            ?? throw new InvalidOperationException("no way to add to " + type.Name);
        add.Invoke(collection, add.GetParameters().Select(p => Sample(p.ParameterType)).ToArray());
    }
}
