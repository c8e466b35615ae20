using Jitter2.LinearMath;
using Xunit;

namespace Engine.Tests;

public class BoxColumnsTests
{
    /// <summary>
    /// Boxes in clusters along a line, with lists that end inside a block, on a block's end and past a group of
    /// eight blocks; among them a box that only touches the probe and one with a coordinate that is not a number
    /// (which the tree's own test counts as overlapping everything). The search must find exactly the boxes the
    /// plain pairwise test finds, in index order, also after the list is cleared and filled again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(300)]
    [InlineData(700)]
    public void A_search_finds_the_boxes_the_pairwise_test_finds_in_index_order(int count)
    {
        var random = new Random(count);
        var columns = new BoxColumns(16);
        for (int fill = 0; fill < 2; fill++)
        {
            columns.Clear();
            var boxes = new List<JBoundingBox>();
            for (int i = 0; i < count; i++)
            {
                float cluster = i / 20 * 10f;
                var min = new JVector(cluster + (float)random.NextDouble() * 3f, (float)random.NextDouble(), (float)random.NextDouble());
                var box = new JBoundingBox(min, min + new JVector(0.5f + (float)random.NextDouble()));
                if (i == count / 2) box = new JBoundingBox(new JVector(float.NaN, 0, 0), new JVector(1, 1, 1));
                boxes.Add(box);
                columns.Add(box);
            }
            var probes = new List<JBoundingBox>();
            for (int k = 0; k < 40; k++)
            {
                var min = new JVector((float)random.NextDouble() * count / 2f, (float)random.NextDouble(), (float)random.NextDouble());
                probes.Add(new JBoundingBox(min, min + new JVector(1f)));
            }
            // Touching the first box's corner from outside.
            probes.Add(new JBoundingBox(boxes[0].Max, boxes[0].Max + new JVector(1f)));

            foreach (var probe in probes)
            {
                var expected = Enumerable.Range(0, count).Where(i => !JBoundingBox.Disjoint(boxes[i], probe)).ToArray();
                Assert.Equal(expected, columns.Search(probe).ToArray());
            }
        }
    }
}
