namespace Mewpan;

/// <summary>One scenery row of the play scene and how far past the level's length it reaches.</summary>
public sealed class SceneControlerCom
{
    public SceneryRowGenerator? generator;
    public float offset;
}
