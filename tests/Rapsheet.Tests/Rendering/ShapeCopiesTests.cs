/*
 * Checks two parts of drawing many copies of a shape in one call: the buffers that repeat the
 * shape, and the number of copies that fit the uniform space.
 */
using Rapsheet.Desktop;
using Rapsheet.Desktop.Rendering;

namespace Rapsheet.Tests.Rendering;

public class ShapeCopiesTests
{
    [Fact]
    public void Each_copy_of_a_shape_draws_its_triangles_over_its_own_vertices_marked_with_its_number()
    {
        var half = MeshData.BoxHalf(5, weld: false);
        var (vertices, indices) = InstanceBatch.CopiesOf(half, 3);
        var perCopy = half.Vertices.Length / MeshData.FloatsPerVertex;
        Assert.Equal(3 * half.Indices.Length, indices.Length);
        for (var t = 0; t < indices.Length; t++)
        {
            var copy = t / half.Indices.Length;
            var vertex = indices[t];
            // A copied vertex has seven floats: the shape's own six, then the copy's number.
            Assert.Equal(copy, (int)vertices[vertex * 7 + 6]);
            // The same corner, position and normal, as the shape's own.
            var own = half.Indices[t % half.Indices.Length];
            Assert.Equal(half.Vertices.AsSpan(own * 6, 6).ToArray(), vertices.AsSpan(vertex * 7, 6).ToArray());
            // Copies lie one after another, so an index outside this span would borrow another
            // copy's vertex.
            Assert.InRange(vertex, copy * perCopy, copy * perCopy + perCopy - 1);
        }
    }

    [Theory]
    [InlineData(4096, 256)]
    [InlineData(1024, 160)]
    [InlineData(256, 32)]
    [InlineData(100, 0)]
    [InlineData(0, 0)]
    public void Copies_a_call_fit_the_drivers_room_for_uniforms_or_are_left_to_instancing(int vectors, int copies)
    {
        // The room is shared static state, so it must be set before the count and the shader text
        // are read. Each copy takes six vectors: 160 copies use 960 of 1024.
        Shaders.SetRoom(vectors);
        Assert.Equal(copies, Shaders.CopiesPerDraw);
        if (copies > 0) Assert.Contains($"uniform vec4 copies[{copies * 6}];", Shaders.ForCopies(Shaders.SolidVertex));
    }
}
