namespace Mewpan;

/// <summary>
/// Level-building tool: lays copies of a template object along its object's forward axis, one
/// every <see cref="spacing"/> units, up to <see cref="distance"/>.
/// </summary>
public sealed class SceneryRowGenerator : Behaviour
{
    public GameObject? template;
    public float distance = 10f;
    public float spacing = 2f;

    private readonly List<GameObject> made = new();

    public int Count => made.Count;

    public void Regenerate()
    {
        foreach (var go in made)
        {
            Destroy(go);
        }
        made.Clear();
        if (template is null || spacing <= 0f)
        {
            return;
        }
        for (float z = 0f; z <= distance; z += spacing)
        {
            var copy = Instantiate(template, transform);
            copy.transform.localPosition = new Vector3(0f, 0f, z);
            copy.SetActive(true);
            made.Add(copy);
        }
    }
}
