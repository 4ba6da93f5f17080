using Kiln.Desktop.Scene3D;

namespace Mewpan.Tests.Desktop;

/// <summary>The window's upload of effect quads: colours to bytes, and how many triangles a partly live mesh draws.</summary>
public sealed class EffectUploadTests
{
    [Fact]
    public void Colour_bytes_in_sixteens_match_the_one_by_one_rounding()
    {
        var values = new List<float> { 0f, 1f, 0.5f, -0f, -3f, 7f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        for (int i = -102; i <= 1122; i++)
        {
            values.Add(i / 1020f);
        }
        // Halfway between two bytes: both ways must round to the even one.
        for (int k = 0; k < 255; k++)
        {
            values.Add((k + 0.5f) / 255f);
        }
        values.Add(0.25f); // a length that leaves a tail after the sixteens
        var channels = values.ToArray();
        var bytes = new byte[channels.Length];

        ColorBytes.Convert(channels, bytes);

        Assert.Equal(new byte[] { 0, 255, 128, 0, 0, 255, 0, 255, 0 }, bytes[..9]);
        for (int i = 0; i < channels.Length; i++)
        {
            Assert.True(ColorBytes.Byte(channels[i]) == bytes[i], $"channel {channels[i]:R} at {i}: {bytes[i]}, one by one {ColorBytes.Byte(channels[i])}");
        }
        Assert.Throws<ArgumentException>(() => ColorBytes.Convert(channels, new byte[channels.Length - 1]));
    }

    [Theory]
    [InlineData(-1, 6)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 3)]
    [InlineData(8, 4)]
    [InlineData(12, 6)]
    [InlineData(100, 6)]
    public void A_partly_live_chunk_draws_the_triangles_whose_vertices_are_all_live(int live, int triangles)
    {
        // Three quads of four vertices, two triangles each: (0 1 2) (0 2 3), (4 5 6) (4 6 7), ...
        var chunk = new GpuMesh.Chunk { Reach = new[] { 2, 3, 6, 7, 10, 11 } };
        Assert.Equal(triangles, GpuMesh.DrawnTriangles(chunk, live));
    }

    [Fact]
    public void A_triangle_reaching_a_dead_vertex_ends_what_is_drawn()
    {
        // The first triangle uses vertex 9: with 5 live, nothing after it may draw either.
        var chunk = new GpuMesh.Chunk { Reach = new[] { 9, 9, 9 } };
        Assert.Equal(0, GpuMesh.DrawnTriangles(chunk, 5));
        Assert.Equal(3, GpuMesh.DrawnTriangles(chunk, 10));
    }
}
