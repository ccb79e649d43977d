using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class CsvTests
{
    [Theory]
    [InlineData("key,Hello", new[] { "key", "Hello" })]
    [InlineData("key,Hello,world", new[] { "key", "Hello", "world" })]
    [InlineData("key,Hello\",\" world", new[] { "key", "Hello, world" })]
    [InlineData("k,\"t\"", new[] { "k", "\"t\"" })]
    [InlineData("\"key\",text", new[] { "\"key\",text" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData(",a", new[] { "", "a" })]
    [InlineData("a,b,", new[] { "a", "b," })]
    [InlineData("a,", new[] { "a," })]
    [InlineData("a", new[] { "a" })]
    [InlineData("", new string[0])]
    [InlineData("say \"\"hi\"\" x,y", new[] { "say \"hi\" x", "y" })]
    [InlineData("say \"\"hi\"\",x", new[] { "say \"hi\",x" })]
    [InlineData("k,v\r", new[] { "k", "v\r" })]
    public void SplitsARow(string row, string[] cells) => Assert.Equal(cells, CSVReader.SplitCsvLine(row));

    [Fact]
    public void TheGridDropsCommentsAndLeavesUnfilledCellsNull()
    {
        var grid = CSVReader.SplitCsvGrid("k1,t1\n[@comment] notes\nk2,t2\n");
        Assert.Equal(3, grid.GetLength(0));
        Assert.Equal(4, grid.GetLength(1));
        Assert.Equal("k1", grid[0, 0]);
        Assert.Equal("t2", grid[1, 1]);
        Assert.Null(grid[0, 2]);
        Assert.Null(grid[2, 0]);
        Assert.Null(grid[0, 3]);
    }

    [Fact]
    public void RowsSplitAtLineFeedsOnly()
    {
        Assert.Equal(new[] { "a,b\r", "c\rd", "" }, CSVReader.SplitCsvGridByRows("a,b\r\nc\rd\n"));
        Assert.Equal(new[] { "x,y\r" }, CSVReader.SplitCsvGridByRows("x,y\r\nz [@comment]"));
    }

    [Fact]
    public void TheWritingFormReadsBack()
    {
        var cell = CSVReader.GetJsonStringWithCsvFormat("Hello, world");
        Assert.Equal(new[] { "key", "Hello, world" }, CSVReader.SplitCsvLine("key," + cell));
    }
}
