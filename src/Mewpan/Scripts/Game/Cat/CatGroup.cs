/*
 * Turns a growth percentage into the two body weights by walking the growth rows in key order,
 * starting from "6001", and interpolating between the neighbours that enclose it.
 */
namespace Mewpan;

/// <summary>The cat's body shape by how well fed it is: two blend weights (thin, very thin) from the growth table.</summary>
public sealed class CatGroup : Behaviour
{
    public float thin;
    public float very_thin;

    public float Thin => thin;

    public float VeryThin => very_thin;

    public void SetGroupPercent(float p)
    {
        var table = CSVManager.Init().GetData<CatProcessCSV>(GameData.CatProcessCSV);
        var start = table.GetData("6001");
        float a = start.process_percent, b = start.thin, c = start.verythin;
        foreach (var key in table.GetKeys())
        {
            var row = table.GetData(key);
            if (key == "6001")
            {
                continue;
            }
            float d = row.process_percent, f = row.thin, g = row.verythin;
            if (p >= a)
            {
                // With rows at 0 and 0.5 whose thin values are 100 and 50, p = 0.2 gives t = 0.4
                // and a weight of 80. Equal percentages take t = 1 to avoid dividing by zero.
                float t = d == a ? 1f : Math.Clamp((p - a) / (d - a), 0f, 1f);
                float th = MathF.Round(b + (f - b) * t, MidpointRounding.ToEven);
                float vt = MathF.Round(c + (g - c) * t, MidpointRounding.ToEven);
                if (p < d)
                {
                    thin = th;
                    very_thin = vt;
                    CatPreview.Shape(gameObject, th, vt);
                    return;
                }
            }
            // This row becomes the lower end of the next span, so rows must rise in percentage.
            a = d;
            b = f;
            c = g;
        }
    }
}
