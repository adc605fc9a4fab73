/*
 * Holds the demo package the toolkit tests load: XML texts for the description and three
 * components, a generated sound and a picture supplied by the caller. Files pairs them with their
 * file names, in the form GuiFixture.WritePackage and the bundle test take. The names and numbers
 * in the XML are part of the tests' expectations, so changing one can break a test elsewhere.
 */
namespace Gui.Tests;

/// <summary>A small package with a dialog, a keypad button and a progress bar, as content authors write them.</summary>
public static class DemoPackage
{
    public const string Description = """
        <package name="Demo" id="qi7hhj9t">
          <component name="Dialog"/>
          <component name="Key"/>
          <component name="Bar"/>
          <image name="star"/>
          <sound name="pop" id="i5901u"/>
        </package>
        """;

    /// <summary>
    /// The state controller starts on ask while inner is bound to done, so that child starts on the
    /// page where it is not shown. The list has four items in three columns, so the fourth begins a
    /// second row.
    /// </summary>
    public const string Dialog = """
        <component size="800,600">
          <controller name="state" pages="ask,done" selected="0"/>
          <displayList>
            <graph name="bg" size="800,600" type="rect" fill="#FFFFFFFF" relations="width,height"/>
            <text name="Title" xy="0,20" size="800,60" text="提示" fontSize="40" align="center" relations="width"/>
            <component name="panel" src="Key" xy="100,100" title="确定"/>
            <component name="inner" src="Key" xy="300,100" visibleOn="state:done"/>
            <image name="icon" src="star" xy="700,500" relations="right,bottom"/>
            <list name="keys" xy="0,300" size="800,200" defaultItem="Key" layout="flowHorizontal" columns="3" colGap="10" lineGap="10">
              <item title="1"/><item title="2"/><item title="3"/><item title="4"/>
            </list>
            <component name="progress" src="Bar" xy="0,560" value="25"/>
          </displayList>
          <transition name="show">
            <item target="panel" type="alpha" time="0" duration="1" from="0" to="1"/>
          </transition>
        </component>
        """;

    public const string Key = """
        <component size="100,50" extension="button">
          <controller name="button" pages="up,down"/>
          <displayList>
            <graph name="face" size="100,50" type="rect" fill="#3080F0"/>
            <text name="title" size="100,50" align="center" valign="middle"/>
          </displayList>
        </component>
        """;

    public const string Bar = """
        <component size="400,20" extension="progressBar">
          <displayList>
            <graph name="bar" size="400,20" type="rect" fill="#00FF00"/>
            <text name="title" size="400,20"/>
          </displayList>
        </component>
        """;

    /// <summary>A silent 16-bit mono WAV of that many samples at 8000 Hz.</summary>
    public static byte[] Wav(int samples)
    {
        // BinaryWriter writes integers little-endian, as WAV requires, and writes the u8 literals
        // as raw bytes without a length prefix.
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 36 + 200 = 236 in a
        // file of 244 bytes.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        // Bytes per second: 8000 samples of 2 bytes.
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// The picture comes from the caller because a header is enough for layout tests, while tests
    /// that draw it need a PNG that can be decoded.
    /// </summary>
    public static (string, object)[] Files(byte[] starPng) =>
    [
        ("package.xml", Description), ("Dialog.xml", Dialog), ("Key.xml", Key), ("Bar.xml", Bar),
        ("star.png", starPng), ("pop.wav", Wav(100)),
    ];
}
