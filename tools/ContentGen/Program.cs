// Generates the product models and pictures under content/ deterministically.
Console.WriteLine("ContentGen: nothing to generate yet.");
return 0;
