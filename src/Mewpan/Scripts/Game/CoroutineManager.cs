using System.Collections;

namespace Mewpan;

/// <summary>The shared runner of the game's routines, kept alive across scene loads.</summary>
public sealed class CoroutineManager : Behaviour
{
    private static CoroutineManager? s_instance;

    public static CoroutineManager Instance
    {
        get
        {
            if (s_instance is null || !s_instance)
            {
                var go = new GameObject("CoroutineManager");
                DontDestroyOnLoad(go);
                s_instance = go.AddComponent<CoroutineManager>();
            }
            return s_instance;
        }
    }

    /// <summary>The runner if one is alive, without making one.</summary>
    public static CoroutineManager? Existing => s_instance is not null && s_instance ? s_instance : null;

    /// <summary>Forgets the runner (tests start many runs in one process).</summary>
    internal static void ResetForTests() => s_instance = null;

    public new Coroutine StartCoroutine(IEnumerator routine) => base.StartCoroutine(routine);

    public new void StopCoroutine(Coroutine? routine) => base.StopCoroutine(routine);
}
