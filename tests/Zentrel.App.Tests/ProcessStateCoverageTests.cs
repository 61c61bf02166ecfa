/*
 * Finds the static fields of the layer assemblies by reflection and checks that ResetAll puts
 * their state back. StateFields yields writable statics and read-only collections, which the first
 * test dirties one at a time through Dirty and judges through IsBack. ReadOnlyHolders yields the
 * other read-only statics whose object CanChange finds changeable, and the second test lets those
 * pass only when they are listed in Kept. The third test fails when a name in Kept matches neither
 * scan. The dirtying test writes to live process-wide state, so it resets before it reads start
 * values and again after each field.
 */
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
    /// <summary>
    /// The assemblies whose types are scanned, and also the line CanChange draws between our types
    /// and the framework's. The statics of an assembly that is not listed here are not checked.
    /// </summary>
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
        ["Zentrel.Engine.Raylib.WindowEvents.current"] = "the open window's native event hook: set as the window opens, removed as it closes",
        ["Zentrel.Game.Content.Play.BoardProbe.pinScratch"] = "scratch list, cleared before each use",
        ["Zentrel.Game.Content.Play.BoardProbe.boxScratch"] = "scratch list, cleared before and after each use",
        ["Zentrel.Game.Content.Play.BoardProbe.partScratch"] = "scratch list, cleared before and after each use",
        ["Zentrel.Game.Content.Play.AutoPlayer.freeScratch"] = "scratch list, cleared before each use",
        ["Zentrel.Game.Runtime.UI.PinLevelCounter.scratch"] = "scratch list, cleared before each use",
        ["Zentrel.Game.Runtime.Gameplay.PinInteract.scratchPins"] = "scratch list, cleared before each use",
        ["Zentrel.Game.Runtime.Gameplay.PinPicker.hitScratch"] = "scratch list, cleared before and after each use",
        ["Zentrel.Game.Runtime.Gameplay.PartFallBehaviour.colliderScratch"] = "scratch list, cleared before and after each use",
        ["Zentrel.Game.Runtime.Gameplay.PartFallBehaviour.rendererScratch"] = "scratch list, cleared before and after each use",
        ["Zentrel.Game.Runtime.Analysis.PinAnalyzer.scratch"] = "scratch list, cleared before each use",
        ["Zentrel.Game.Runtime.Analysis.PinAnalyzer.result"] = "the reused result map, cleared at the start of each analysis",
        ["Zentrel.Game.Runtime.Analysis.PinAnalyzer.records"] = "the reused per-colour records, zeroed as each analysis meets their colour",
        ["Zentrel.Game.Meta.MiniJson+Parser.scratch"] = "the reader's reused tables; a text reads the same whatever came before",
        ["Zentrel.Game.Meta.ItemIds.byId"] = "lookup built once from the constant item table",
        ["Zentrel.Game.Content.Board.PartMeshes.Cache"] = "meshes built from shape and size alone",
        ["TarnixSDK.TarnixSdkMirex._session"] = "only compared for change; going back would let a proxy of an ended session speak again",
        ["Zentrel.PlatformSdk.Local.LocalServer.Servers"] = "one lock per server folder for the life of the process; the state is in the files",
        ["Zentrel.PlatformSdk.Local.LocalMirexBridge.instances"] = "numbers worker threads' names only",
        ["Zentrel.PlatformSdk.Local.SdkWorker.Live"] = "the SDK threads now running; the reset stops each one and empties the list",
        ["Zentrel.PlatformSdk.Local.SheetUi.rounded"] = "sprite made from constants, made again once destroyed",
        // Read-only statics holding an object that could change but never does once made.
        ["Zentrel.Engine.Routine.<Finished>k__BackingField"] = "a handle that is over for good: nothing starts on it, only on its owner's own handles",
        ["Zentrel.Engine.Ui.Font.<Default>k__BackingField"] = "the built-in font's description, made from constants",
        ["Zentrel.Engine.Raylib.FontLibrary.DefaultFile"] = "the system font file, read once per process",
        ["Zentrel.Game.Sdk.CloudJson.<Default>k__BackingField"] = "the generated serializer context, fixed once made",
        ["Zentrel.Game.Meta.SaveJson.<Default>k__BackingField"] = "the generated serializer context, fixed once made",
        ["Zentrel.Game.Content.MainScene.ReadAhead"] = "the shipped level files as read, once per process; the scene plays a catalogue made afresh from them after each reset",
        ["Zentrel.Game.Content.Sounds.BoosterSounds.appear"] = "a clip rendered from its score once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Sounds.BoosterSounds.dig"] = "a clip rendered from its score once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Sounds.GameSounds.tune"] = "a clip rendered from its score once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Sounds.GameSounds.win"] = "a clip rendered from its score once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Sounds.GameSounds.lose"] = "a clip rendered from its score once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Sounds.GameSounds.click"] = "a clip rendered from its score once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Sounds.GameSounds.pinStart"] = "a clip rendered from its score once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Sounds.GameSounds.pinInsert"] = "a clip rendered from its score once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Sounds.GameSounds.blocked"] = "a clip rendered from its score once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Sounds.GameSounds.coin"] = "a clip rendered from its score once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.shadow"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.backdrop"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.glow"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.circle"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.coin"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.gear"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.home"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.bag"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.cards"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.note"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.slash"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.padlock"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.star"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.cross"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.restart"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.play"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Menus.MenuArt.hand"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Boosters.BoosterArt.drill"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Boosters.BoosterArt.bulb"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Boosters.BoosterArt.undo"] = "a picture drawn from constants once per process, ahead on a worker; nothing changes it after",
        ["Zentrel.Game.Content.Board.BoardBuilder.RimMesh"] = "a mesh built from constants at its first use; nothing changes it after",
        ["Zentrel.Game.Content.Board.BoardBuilder.RecessMesh"] = "a mesh built from constants at its first use; nothing changes it after",
        ["Zentrel.Game.Content.Board.BoardBuilder.PadMesh"] = "a mesh built from constants at its first use; nothing changes it after",
        ["Zentrel.Game.Content.Board.BoxTemplates.BodyMesh"] = "a mesh built from constants at its first use; nothing changes it after",
        ["Zentrel.Game.Content.Board.BoxTemplates.LidMesh"] = "a mesh built from constants at its first use; nothing changes it after",
        ["Zentrel.Game.Content.Board.BoxTemplates.SocketMesh"] = "a mesh built from constants at its first use; nothing changes it after",
    };

    /// <summary>
    /// Misses are gathered and asserted once at the end, so a single run names every field that was
    /// not put back instead of stopping at the first.
    /// </summary>
    [Fact]
    public void Every_static_that_holds_state_is_back_at_its_start_value_after_the_reset()
    {
        // The start values are read after this reset, so state left behind by tests that ran
        // earlier in the process is not taken for a start value.
        ResetProcessStateAttribute.ResetAll();
        var fields = StateFields().Where(f => !Kept.ContainsKey(NameOf(f))).ToList();
        // With an empty list the loop below would pass without checking anything, so a scan that
        // finds no fields has to fail.
        Assert.NotEmpty(fields);

        var missed = new List<string>();
        foreach (var field in fields)
        {
            object? start = field.GetValue(null);
            // Counted before the field is dirtied, because a read-only collection is the same
            // object before and after: once an item has been added, start itself shows the new
            // count.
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
                // An exception while dirtying, resetting or comparing counts as a miss for this
                // field, and the loop goes on with the next one. The helpers below rely on this
                // when they throw for a type they cannot handle.
                missed.Add(NameOf(field) + ": " + ex.GetType().Name + " " + ex.Message);
            }
            finally
            {
                // One miss must not spill into the fields checked after it.
                if (!field.IsInitOnly)
                {
                    // Put back by hand, since the reset just tried may be the very one that is
                    // missing. An init-only field cannot be set this way and has only the reset
                    // below.
                    field.SetValue(null, start);
                }
                ResetProcessStateAttribute.ResetAll();
            }
        }

        // Comes before the assertion, which throws when a field was missed and would leave the
        // folder behind. Directory.Delete throws on a missing folder, hence the check.
        if (Directory.Exists(LogFolder))
        {
            Directory.Delete(LogFolder, recursive: true);
        }
        Assert.True(missed.Count == 0, "statics not put back by the reset:\n  " + string.Join("\n  ", missed));
    }

    [Fact]
    public void No_static_read_only_field_holds_an_object_that_can_change()
    {
        // A read-only field cannot be put back, so what it holds must not be able to change: a lazily made value, a
        // generator, a mutable model object would all carry from one test to the next. Such a field becomes a
        // writable one the layer's reset puts back, or is kept with its reason.
        var caught = ReadOnlyHolders().Select(NameOf).Where(n => !Kept.ContainsKey(n)).ToList();
        Assert.True(caught.Count == 0, "read-only statics holding a changeable object:\n  " + string.Join("\n  ", caught));
    }

    /// <summary>
    /// Compares by the exact name NameOf builds, so renaming or removing a kept field, or turning
    /// it into a constant, fails here until its entry follows. Both scans are needed, since a
    /// read-only static that is not a collection does not appear in StateFields.
    /// </summary>
    [Fact]
    public void Every_kept_static_still_exists()
    {
        var names = StateFields().Concat(ReadOnlyHolders()).Select(NameOf).ToHashSet(StringComparer.Ordinal);
        var stale = Kept.Keys.Where(k => !names.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "kept statics that are gone: " + string.Join(", ", stale));
    }

    /// <summary>Read-only static fields (other than the collections checked above) whose object has state that can change.</summary>
    private static IEnumerable<FieldInfo> ReadOnlyHolders()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in OurTypes())
        {
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The order of the tests matters: seen.Add comes last, so a field dropped by an
                // earlier test does not use up its name. Instantiations of one generic type share
                // names, and a later one may still qualify.
                if (!f.IsInitOnly || IsCompilerMade(f) || IsMutableCollection(f.FieldType) || !seen.Add(NameOf(f)))
                {
                    continue;
                }
                // GetValue runs the declaring type's static initializer if it has not run yet, so
                // the object really held is examined. When the field is null, the declared type is
                // judged instead.
                if (CanChange(f.FieldType, f.GetValue(null), depth: 0))
                {
                    yield return f;
                }
            }
        }
    }

    /// <summary>
    /// True when the object held (or, while none is held, any object of the type) has state that can change after it is
    /// made: one of our types with an instance field that is not read-only (here or in a base class) or a read-only one
    /// holding such an object; a lazily made value of such a type; a generator or a buffer of the framework. Other
    /// framework types (encodings, serializer options, frozen collections) are taken as they are meant, fixed once made.
    /// </summary>
    private static bool CanChange(Type type, object? held, int depth)
    {
        if (held is not null)
        {
            // The runtime type decides once there is an object, since a field declared as an
            // interface or base class may hold a subclass with writable fields.
            type = held.GetType();
        }
        // The depth limit ends the walk through types that refer back to each other, such as A
        // holding B holding A: the call at depth 7 answers false. Arrays are taken as constant
        // tables, as in IsMutableCollection, and delegates as fixed.
        if (depth > 6 || type.IsArray || typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Lazy<>))
        {
            // A Lazy that has not been forced is judged by its type argument alone, because
            // reading Value would run its factory. One already made has its actual object
            // examined. A Lazy of string is therefore fine, while a Lazy of one of our classes
            // with a writable field is not.
            bool made = held is not null && (bool)type.GetProperty("IsValueCreated")!.GetValue(held)!;
            return CanChange(type.GetGenericArguments()[0], made ? type.GetProperty("Value")!.GetValue(held) : null, depth + 1);
        }
        // These two have to be caught before the assembly check below, which answers false for
        // framework types.
        if (type == typeof(Random) || type == typeof(System.Text.StringBuilder))
        {
            return true;
        }
        if (!Layers.Contains(type.Assembly))
        {
            return false;
        }
        // GetFields on a derived type does not return the private fields of its base classes, so
        // the walk asks each level for the fields it declares itself.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // One writable field makes a class instance changeable. A struct is let through
                // here, because a struct stored in a read-only field is fixed along with it, but
                // the objects its fields refer to are still examined below.
                if (!f.IsInitOnly && !type.IsValueType)
                {
                    return true;
                }
                // Plain value types from another assembly, such as int, are passed over. Generic
                // ones go on to the checks below, since their type arguments may be ours.
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType && f.FieldType.Assembly != type.Assembly)
                {
                    continue;
                }
                object? inner = held is null ? null : f.GetValue(held);
                // With no object to look into, the field's declared type is judged. With an object
                // whose field is null, the field is passed over, since a read-only null stays
                // null. A field of the same type as its holder is skipped, so a self-linked type
                // does not recurse into itself.
                if ((held is null || inner is not null) && f.FieldType != type
                    && (IsMutableCollection(inner?.GetType() ?? f.FieldType) || CanChange(f.FieldType, inner, depth + 1)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Builds the key used in Kept and in the failure messages, with a plus sign before a nested
    /// type, as in Zentrel.Game.Meta.MiniJson+Parser.scratch. A constructed generic type is reduced
    /// to its definition, because its own FullName spells out the type arguments; all its
    /// instantiations therefore share one name.
    /// </summary>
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
                // A constant cannot change, and SetValue could not dirty it.
                if (f.IsLiteral || IsCompilerMade(f))
                {
                    continue;
                }
                // The reference in a read-only field is fixed, but a list behind it can still
                // grow, so only read-only collections stay in this scan. The rest are left to
                // ReadOnlyHolders.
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

    /// <summary>
    /// Yields closed types first, then the constructed generic bases met while walking up from each
    /// type. An open generic Base&lt;T&gt; is held back because its statics cannot be read until T
    /// is known; Base&lt;Foo&gt; is reached through a class deriving from it. Two classes sharing
    /// that base yield it twice, and the callers' seen sets drop the repeat.
    /// </summary>
    private static IEnumerable<Type> OurTypes()
    {
        var assemblies = Layers;
        // The name test also drops types with angle-bracket names that do not carry the attribute,
        // such as the module type.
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
                // A base still written in an open parameter, such as Base<T> seen from Derived<T>,
                // is left out, and so are framework bases. The walk carries on upwards past both.
                if (b.IsConstructedGenericType && !b.ContainsGenericParameters && assemblies.Contains(b.Assembly))
                {
                    yield return b;
                }
            }
        }
    }

    /// <summary>
    /// Tells plain compiler-made fields from backing fields, which carry the same attribute. A
    /// property's backing field is known by its suffix, and a field-like event's by an event of the
    /// same name on the declaring type; both answer false and so stay in the scans.
    /// </summary>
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

    /// <summary>
    /// Changes the static so that a missing reset shows. A read-only field keeps its reference, so
    /// its collection gains an item instead; a writable field is given whatever Other returns.
    /// </summary>
    private static void Dirty(FieldInfo f, object? start)
    {
        if (f.IsInitOnly)
        {
            AddOne(f.FieldType, start ?? throw new InvalidOperationException("read-only collection is null"));
            return;
        }
        f.SetValue(null, Other(f.FieldType, start));
    }

    /// <summary>
    /// Null matches only null, and value types and strings must be equal. Other objects need the
    /// same runtime type, as a reset may build a fresh one, and an ICollection also needs its
    /// starting count. A list that began empty passes when it comes back as a new empty list, and
    /// fails while it still holds the added item, with 1 against 0.
    /// </summary>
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
            // Swaps between null and a value: an int? that is null becomes 0, and one holding 5
            // becomes null.
            return value is null ? Sample(underlying) : null;
        }
        if (type == typeof(bool))
        {
            return !(bool)value!;
        }
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().Where(v => !v.Equals(value)).ToList();
            // When the enum declares no other value, an undeclared one is made, so a lone member 0
            // turns into 1.
            return values.Count > 0 ? values[0] : Enum.ToObject(type, Convert.ToInt64(value) + 1);
        }
        if (type.IsPrimitive)
        {
            // Going through double lets one line serve the numeric types: an int 3 becomes 4.0 and
            // then 4. A result that does not fit, such as 256 for a byte, throws and is recorded
            // as a miss.
            return Convert.ChangeType(Convert.ToDouble(value) + 1, type);
        }
        if (type == typeof(string))
        {
            return value is null ? "dirty" : value + "~";
        }
        if (type.IsValueType)
        {
            object blank = Activator.CreateInstance(type)!;
            // A struct that holds something is blanked; one that is already blank needs NonDefault
            // to differ from its start value.
            return Equals(blank, value) ? NonDefault(type) : blank;
        }
        // A held object is replaced by null, which IsBack tells apart from any object, so a sample
        // is needed only when the field starts out null.
        return value is null ? Sample(type) : null;
    }

    /// <summary>
    /// Changes the first instance field of a blank struct through Other, which comes back here when
    /// that field is itself a blank struct. For a first field of type int, 0 becomes 1. The struct
    /// stays boxed because SetValue alters the box it is given; a struct without fields makes First
    /// throw.
    /// </summary>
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
        // Looked up before the general cases, the last of which would return these types without
        // running a constructor.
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
            // The default will do, since Sample promises only a non-null value; making a value
            // differ is the work of Other.
            return Activator.CreateInstance(type)!;
        }
        if (type.IsArray)
        {
            return Array.CreateInstance(type.GetElementType()!, 1);
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Builds a delegate with the right signature that ignores its arguments and returns
            // the default of its return type, so a reset that happens to invoke it has no further
            // effect.
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // An abstract class or interface is stood for by the first concrete, closed type that
        // fits, searched for in its own assembly and then in the layers. First throws when there
        // is none.
        var concrete = type.IsAbstract || type.IsInterface
            ? type.Assembly.GetTypes().Concat(Layers.SelectMany(l => l.GetTypes()))
                .First(t => !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t))
            : type;
        // No instance constructor runs, so no arguments have to be found. The object's fields are
        // all zero or null, and it serves only to be there.
        return RuntimeHelpers.GetUninitializedObject(concrete);
    }

    private static void AddOne(Type type, object collection)
    {
        if (collection is IDictionary map)
        {
            // The key and value types come from the field's declared type, and a non-generic map
            // takes object for both. A reference value can stay null, but a value type needs a
            // real sample, since the map would reject null for it.
            var args = type.IsGenericType ? type.GetGenericArguments() : [typeof(object), typeof(object)];
            map.Add(Sample(args[0]), args[1].IsValueType ? Sample(args[1]) : null);
            return;
        }
        if (collection is IList list)
        {
            list.Add(type.IsGenericType ? Sample(type.GetGenericArguments()[0]) : new object());
            return;
        }
        // Reached by collections that are neither IDictionary nor IList: HashSet<T> has Add,
        // Queue<T> has Enqueue and Stack<T> has Push.
        var add = type.GetMethod("Add") ?? type.GetMethod("Enqueue") ?? type.GetMethod("Push")
            ?? throw new InvalidOperationException("no way to add to " + type.Name);
        // One sample per parameter lets this line serve both a set's Add(item) and a
        // ConditionalWeakTable's Add(key, value).
        add.Invoke(collection, add.GetParameters().Select(p => Sample(p.ParameterType)).ToArray());
    }
}
