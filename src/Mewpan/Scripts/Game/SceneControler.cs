namespace Mewpan;

/// <summary>Stretches the play scene's scenery rows to the length of the level.</summary>
public sealed class SceneControler : Behaviour
{
    public List<SceneControlerCom> array_obj = new();

    public void SetDistance(float distance)
    {
        foreach (var com in array_obj)
        {
            var g = com.generator;
            if (g is null || !g)
            {
                continue;
            }
            if (g.distance - com.offset != distance)
            {
                g.distance = com.offset + distance;
                g.Regenerate();
            }
            Destroy(g);
        }
    }
}
