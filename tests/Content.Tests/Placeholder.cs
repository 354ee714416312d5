namespace Content.Tests; public class Placeholder {}
