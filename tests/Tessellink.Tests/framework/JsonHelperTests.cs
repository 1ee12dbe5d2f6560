/*
 * Checks the serializer options that JsonHelper offers: defaults are left out, vectors and
 * rectangles become arrays of numbers, values of the wrong form are passed over, and a type name
 * counts only where a derived type was allowed. The nested classes are sample records for this.
 * Most tests write or read one of them with the shared Options and compare the text or the object.
 */
using System.Drawing;
using System.Numerics;
using System.Text.Json;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public sealed class JsonHelperTests
{
    public class Shape
    {
        public string? Name { get; set; }
        public int Count { get; set; }
        public bool Flag { get; set; }
        public Vector2 At { get; set; }
        public Vector3 Turn { get; set; }
        public Vector4 Tint { get; set; }
        public RectangleF Box { get; set; }
    }

    public class Holder
    {
        public Shape? Item { get; set; }
    }

    /// <summary>
    /// Not allowed on the binder by any test here, so inside a Holder it must be written without a
    /// "$type".
    /// </summary>
    public sealed class Circle : Shape
    {
        public float Radius { get; set; }
    }

    public class Pet
    {
        public string? Name { get; set; }
    }

    /// <summary>
    /// The derived type that gets allowed, in a family of its own so that allowing it does not
    /// touch Shape and Circle.
    /// </summary>
    public sealed class Cat : Pet
    {
        public int Lives { get; set; }
    }

    public class Home
    {
        public Pet? Pet { get; set; }
    }

    private static readonly JsonSerializerOptions Options = JsonHelper.JsonSerializerSettings;

    [Fact]
    public void A_record_at_its_defaults_is_an_empty_object()
    {
        // Null, 0, false and all-zero vectors and rectangles are each left out, which leaves
        // nothing to write.
        Assert.Equal("{}", JsonSerializer.Serialize(new Shape(), Options));
    }

    [Fact]
    public void Vectors_colours_and_rectangles_are_arrays_of_numbers_and_read_back()
    {
        var shape = new Shape
        {
            Name = "s", At = new Vector2(1, 2), Turn = new Vector3(1, 2, 3), Tint = new Vector4(1, 0.5f, 0, 1),
            Box = new RectangleF(1, 2, 3, 4),
        };

        var json = JsonSerializer.Serialize(shape, Options);

        // The order of the numbers is part of the format: X, Y, Z, W for a vector and X, Y, width,
        // height for a rectangle.
        Assert.Contains("\"Tint\":[1,0.5,0,1]", json);
        Assert.Contains("\"Box\":[1,2,3,4]", json);
        Assert.Contains("\"At\":[1,2]", json);
        var back = JsonSerializer.Deserialize<Shape>(json, Options)!;
        Assert.Equal(shape.Tint, back.Tint);
        Assert.Equal(shape.Box, back.Box);
        Assert.Equal(shape.Turn, back.Turn);
    }

    [Theory]
    [InlineData("\"Tint\":[1,0,0]")]
    [InlineData("\"Tint\":[1,0,0,1,1]")]
    [InlineData("\"Tint\":\"red\"")]
    [InlineData("\"Tint\":null")]
    [InlineData("\"Tint\":{\"r\":1,\"g\":[0,0]}")]
    [InlineData("\"At\":[1,\"2\"]")]
    [InlineData("\"At\":[1,[2,3]]")]
    [InlineData("\"Turn\":7")]
    [InlineData("\"Box\":[1,2,3]")]
    public void A_value_of_the_wrong_form_is_no_value(string member)
    {
        // The bad value sits between two good ones. The reader has to consume all of it, nested
        // arrays and objects included, or Count would not come back as 3.
        var json = "{\"Name\":\"a\"," + member + ",\"Count\":3}";

        var back = JsonSerializer.Deserialize<Shape>(json, Options)!;

        // Takes the name between the first two quotes, so "Tint":null gives Tint. The property
        // must then hold its type's default, a struct of zeros.
        var property = typeof(Shape).GetProperty(member[1..member.IndexOf('"', 1)])!;
        Assert.Equal(Activator.CreateInstance(property.PropertyType), property.GetValue(back));
        Assert.Equal(("a", 3), (back.Name, back.Count));
    }

    [Fact]
    public void A_type_name_in_the_text_builds_nothing_unless_allowed()
    {
        // Names a real framework type. The entry must be ignored and the property's declared type,
        // Shape, built with the remaining members.
        var json = "{\"Item\":{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"Name\":\"x\"}}";

        var holder = JsonSerializer.Deserialize<Holder>(json, Options)!;

        Assert.IsType<Shape>(holder.Item);
        Assert.Equal("x", holder.Item!.Name);
        Assert.DoesNotContain("$type", JsonSerializer.Serialize(new Holder { Item = new Circle { Radius = 2 } }, Options));
    }

    [Fact]
    public void An_allowed_derived_type_is_named_where_it_differs_and_read_back()
    {
        JsonSerializationBinder.Instance.Allow(typeof(Pet), typeof(Cat));

        var json = JsonSerializer.Serialize(new Home { Pet = new Cat { Name = "c", Lives = 9 } }, Options);

        Assert.Contains("\"$type\":\"Cat\"", json);
        var cat = Assert.IsType<Cat>(JsonSerializer.Deserialize<Home>(json, Options)!.Pet);
        Assert.Equal(9, cat.Lives);
        // A Pet in a Pet property has the declared type, so no name is written. Only the Cat above
        // needed one.
        Assert.DoesNotContain("$type", JsonSerializer.Serialize(new Home { Pet = new Pet { Name = "p" } }, Options));
        // Once a family has allowed types, an unknown name is an error and is not ignored as it is
        // for Holder.
        Assert.Throws<JsonException>(() =>
            JsonSerializer.Deserialize<Home>("{\"Pet\":{\"$type\":\"Dog\",\"Name\":\"d\"}}", Options));
    }
}
