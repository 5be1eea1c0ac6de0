/*
 * Checks that Program.Main returns 2 and lists the scenes on the error stream for an unknown name,
 * two names, or "Talk", since names are matched by case.
 */
using System;
using System.IO;
using Xunit;

namespace Game.Tests;

public class ProgramTests
{
    [Theory]
    [InlineData("nowhere")]
    [InlineData("Talk")]
    [InlineData("talk", "menu")]
    public void AnUnknownSceneOrMoreThanOneNameIsRefusedWithTheListOfScenes(params string[] args)
    {
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main(args));
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is put back even when the
            // assertion fails.
            Console.SetError(error);
        }
        Assert.Contains("scenes: menu, level1, talk, puzzle", captured.ToString());
    }
}
