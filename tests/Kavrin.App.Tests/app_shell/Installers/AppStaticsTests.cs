/*
 * Guards the rule that a reset leaves the app's and the engine's static state as a new process has
 * it. StaticsAudit lists the static fields that can change, and its Check compares them with their
 * start-up values after a reset. WhyKept takes out the exceptions, by kind of field or by the Kept
 * table. Two further tests guard the guard: one runs the check on a small class with known gaps,
 * the other keeps the table free of stale entries.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Installers;
using Kavrin.Engine;

namespace Kavrin.App.Tests.AppShell.InstallersTests;

[Collection(AppSingletons.Name)]
public sealed class AppStaticsTests
{
    /// <summary>
    /// The statics a run may change that <see cref="AppStatics.Reset"/> leaves alone on purpose, each with why
    /// leaving it is right. Anything else a run can change must be put back by the reset. (The flows' current
    /// world and log need no entry: an AsyncLocal holds nothing itself, so the check finds it cannot change.)
    /// </summary>
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["Kavrin.Engine.Assets.AssetWarmup._running"] = "the readers' warm-up runs once a process, whatever runs follow",
        ["Kavrin.Engine.AR.RoomPaint.Painted"] = "the room's pictures painted from a seed, the same in every run; each build takes copies",
        ["Kavrin.Engine.Physics.LayerMask.Names"] = "layer numbers belong to the process: a name keeps its number, so masks worked out once stay right",
        ["Kavrin.Engine.Rendering.Shader.Registry"] = "the built-in shaders, made where declared and only looked up",
        ["Kavrin.Engine.Core.BehaviourHooks.Cache"] = "what reflection found about a type, the same in every run",
        ["Kavrin.Engine.Injection.InjectableMembers.Cache"] = "what reflection found about a type, the same in every run",
        ["Kavrin.Engine.Logging.Log.Fallback"] = "the console log of code outside any world; only its own console sink is ever added",
        ["Kavrin.Engine.Assets.AssetCatalog.<Empty>k__BackingField"] = "an empty catalogue nothing adds to",
        ["Kavrin.Engine.Assets.GlbPrecheck.EmptyArray"] = "a parsed empty JSON array, only read",
        ["Kavrin.Engine.Storage.AtomicFile.Utf8"] = "an encoding, unchanged once made",
        ["Kavrin.Engine.Assets.StoreClient.Client"] = "one HTTP client for the process, as the client is meant to be shared",
        ["Kavrin.Engine.RemoteConfig.HttpConfigSource.SharedClient"] = "one HTTP client for the process, as the client is meant to be shared",
        ["Kavrin.Engine.Automation.ScreenDump.JsonOptions"] = "serializer options, set where declared and only read",
        ["Kavrin.Engine.RemoteConfig.RemoteConfigService.AttributeOptions"] = "serializer options, set where declared and only read",
        ["Kavrin.Engine.Storage.PackagedResources.JsonOptions"] = "serializer options, set where declared and only read",
        ["Models.Converter.Settings"] = "the catalogue reader's settings, set where declared and only read",
        ["Module1.CategoryIcons.Parts"] = "the drawing of each category's icon, filled where declared and only read",
        ["Module2.ViewIcons.Painted"] = "the view buttons' pictures painted from fixed colours, the same in every run; each build takes copies",
        ["Module2.HistoryButtonsBuilder.ActiveArrow"] = "a picture painted once a process, the same in every run; each build takes a copy",
        ["Module2.HistoryButtonsBuilder.DisabledArrow"] = "a picture painted once a process, the same in every run; each build takes a copy",
        ["Module2.PlankTexture.Default"] = "a picture painted once a process, the same in every run; each build takes a copy",
    };

    /// <summary>
    /// Both assemblies are scanned in full, so a new static in either is covered without being
    /// registered anywhere.
    /// </summary>
    private static IEnumerable<Type> AppAndEngineTypes => typeof(AppStatics).Assembly.GetTypes().Concat(typeof(World).Assembly.GetTypes());

    [Fact]
    public void Reset_puts_every_static_a_run_can_change_in_the_app_and_the_engine_back_as_a_new_process_has_it()
    {
        using var startUp = new StartUpStatics();
        // What remains has no reason to be kept, so a newly added static lands here and fails the
        // test until the reset handles it or Kept explains it.
        var fields = StaticsAudit.Changeable(AppAndEngineTypes).Where(f => WhyKept(f) is null).ToList();

        var problems = StaticsAudit.Check(fields, startUp.ValueOf, AppStatics.Reset);

        // The problems are joined into the message, so one failing run names every field
        // concerned.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void The_check_names_a_static_the_reset_forgets_and_passes_over_those_that_cannot_change()
    {
        var fields = StaticsAudit.Changeable([typeof(HalfReset)]).ToList();
        // Start-up values are keyed by bare field name, which is enough for one class. The lists
        // are new objects, not the ones HalfReset holds, so Kept passes only because collections
        // are compared by content.
        var startUp = new Dictionary<string, object?> { ["Kept"] = new List<string>(), ["Forgotten"] = new List<int>(), ["Flag"] = false, ["Count"] = 0 };

        var problems = StaticsAudit.Check(fields, f => startUp[f.Name], HalfReset.Reset);

        // Sorted by name, because the order in which reflection returns fields is not something to
        // rely on. Answer, Table and Label are missing as unchangeable.
        Assert.Equal(["Count", "Flag", "Forgotten", "Kept"], fields.Select(f => f.Name).Order());
        // Nothing here fills the fields, yet one item and the value 1 are reported: the check
        // itself changes each field before it calls the reset. Collections are described by their
        // item count, plain values by the value.
        Assert.Equal(
            [
                $"{typeof(HalfReset).FullName}.Forgotten is not put back by the reset: 1 item(s) after it, 0 item(s) at start-up",
                $"{typeof(HalfReset).FullName}.Count is not put back by the reset: 1 after it, 0 at start-up",
            ],
            problems);
    }

    [Fact]
    public void Every_static_kept_through_the_reset_is_one_a_run_could_change()
    {
        var changeable = StaticsAudit.Changeable(AppAndEngineTypes).Select(StaticsAudit.Name).ToHashSet();

        // The table must be a subset of the changeable fields. An entry whose field was renamed,
        // removed or made unchangeable fails here, where it would otherwise linger and excuse
        // nothing.
        Assert.Subset(changeable, Kept.Keys.ToHashSet());
    }

    /// <summary>
    /// Gives the reason a field may outlive the reset, or null when it may not. Kinds of field are
    /// tried first, so per-thread and per-world statics need no entry in Kept.
    /// </summary>
    private static string? WhyKept(FieldInfo field)
    {
        if (field.IsDefined(typeof(ThreadStaticAttribute)))
        {
            return "one per thread";
        }

        // Only a weak table keyed by World qualifies: its entries do not keep their world alive.
        // One with any other key type falls through to the name lookup.
        if (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>)
            && field.FieldType.GetGenericArguments()[0] == typeof(World))
        {
            return "one entry per world, which goes with the world";
        }

        // The lookup uses the audit's own name for the field, namespace and type included, so the
        // keys in Kept must be written in that form.
        return Kept.GetValueOrDefault(StaticsAudit.Name(field));
    }

    // constants, a table and a fixed text cannot change; the rest can, and the reset forgets two of them
    private static class HalfReset
    {
        public const int Answer = 42;
        public static readonly int[] Table = [1, 2, 3];
        public static readonly string Label = "fixed";
        public static readonly List<string> Kept = [];
        /// <summary>
        /// Neither readonly nor touched by Reset, so it stands for a collection that was forgotten.
        /// </summary>
        public static List<int> Forgotten = [];
        public static bool Flag;
        /// <summary>
        /// The forgotten plain value; Flag is its counterpart that the reset does put back.
        /// </summary>
        public static int Count = 0;

        public static void Reset()
        {
            // Emptying the list is enough: the field is readonly, so the list object itself stays
            // the same.
            Kept.Clear();
            Flag = false;
        }
    }
}
