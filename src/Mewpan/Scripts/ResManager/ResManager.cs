using Kiln.Assets;

namespace Mewpan;

/// <summary>Starts both asset packages and reports when both are patched.</summary>
public sealed class ResManager
{
    private static ResManager? msg;

    public List<ResPatchOperation> res_path = new();
    public int pack_count;
    public Action? finish_cb;

    private readonly Kiln.Engine _engine;

    private ResManager()
    {
        _engine = Kiln.Engine.Current;
        AssetSystem.Initialize();
    }

    /// <summary>The one manager of this run (a new engine gets a new one).</summary>
    public static ResManager Init
    {
        get
        {
            if (msg is null || !ReferenceEquals(msg._engine, Kiln.Engine.Current))
            {
                msg = new ResManager();
            }
            return msg;
        }
    }

    /// <summary>The patch operations of this run's manager (none before patching starts), without creating one.</summary>
    public static IReadOnlyList<ResPatchOperation> Patches =>
        msg is not null && Kiln.Engine.HasCurrent && ReferenceEquals(msg._engine, Kiln.Engine.Current) ? msg.res_path : Array.Empty<ResPatchOperation>();

    /// <summary>Forgets the manager (tests start many runs in one process).</summary>
    internal static void ResetForTests() => msg = null;

    /// <summary>Starts one patch per configured package; <paramref name="finish_cb"/> runs once when all are done.</summary>
    public void StartPatch(Action? finish_cb)
    {
        res_path = new List<ResPatchOperation>();
        this.finish_cb = finish_cb;
        var config = ResConfig.PackageConfig;
        pack_count = config.Count;
        foreach (var (mode, name) in config)
        {
            var op = new ResPatchOperation(name, mode);
            AssetSystem.StartOperation(op);
            op.Completed += Finish;
            res_path.Add(op);
        }
    }

    /// <summary>The share of patching done, 0 to 1: a finished package counts 1, a running one its own progress (0 to 1).</summary>
    public float GetPatchProgress()
    {
        if (res_path.Count == 0)
        {
            return 0f;
        }
        float sum = 0f;
        foreach (var op in res_path)
        {
            sum += op.IsDone ? 1f : op.Progress;
        }
        return sum / res_path.Count;
    }

    public void Finish(AsyncOperationBase operation)
    {
        pack_count--;
        if (pack_count > 0)
        {
            return;
        }
        AssetSystem.SetDefaultPackage(AssetSystem.GetPackage(ResConfig.PackageConfig[0].name));
        finish_cb?.Invoke();
    }
}
