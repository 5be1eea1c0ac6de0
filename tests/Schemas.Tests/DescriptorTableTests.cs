/*
 * Compares each compiled schema descriptor, rendered as text, with the table that names the same
 * file. FileNames takes the union of both sides' names, so a schema without a table, or a table
 * without a schema, becomes its own failing case. The two listings are then compared by index, and
 * the first mismatch is reported.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Schemas.Tests;

public class DescriptorTableTests
{
    public static TheoryData<string> FileNames()
    {
        var names = new TheoryData<string>();
        foreach (var name in DescriptorTable.SchemaFiles().Select(f => f.Name)
                     .Union(DescriptorTable.Tables().Select(t => t.File)).Order(StringComparer.Ordinal))
            names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(FileNames))]
    public void DescriptorBuiltAtRunTimeMatchesTheSchemaTable(string file)
    {
        var descriptor = DescriptorTable.SchemaFiles().SingleOrDefault(f => f.Name == file);
        var tables = DescriptorTable.Tables().Where(t => t.File == file).ToList();
        Assert.True(descriptor is not null, $"a table names {file}, but no such schema file is compiled");
        Assert.True(tables.Count == 1, $"{file} needs exactly one table, found {tables.Count}");

        var expected = DescriptorTable.Lines(tables[0].Expected);
        var actual = DescriptorTable.Render(descriptor!);
        var firstDifference = Enumerable.Range(0, Math.Max(expected.Count, actual.Count))
            .FirstOrDefault(i => i >= expected.Count || i >= actual.Count || expected[i] != actual[i], -1);
        if (firstDifference >= 0)
            Assert.Fail(
            $"{file}, line {firstDifference + 1}:\n" +
            $"  table:      {At(expected, firstDifference)}\n" +
            $"  descriptor: {At(actual, firstDifference)}\n" +
            $"descriptor listing:\n{string.Join("\n", actual)}");
    }

    static string At(IReadOnlyList<string> lines, int i) => i < lines.Count ? lines[i] : "(end)";
}
