-- The chapters of the story, in reading order. Each story is compiled ink JSON, a text asset of its chapter's bundle.
return {
    {
        id = 1,
        title = { zh = "第一章　来信", en = "Chapter 1: The Letter" },
        story = "stories/chapter1.ink.json",
    },
}
