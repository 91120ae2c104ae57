-- The chapters of the story, in reading order. Each story is compiled ink JSON, a text asset of its chapter's bundle.
return {
    news = { zh = "新章节《海边》已上线", en = "New: Chapter 2, The Sea" },
    {
        id = 1,
        title = { zh = "第一章　来信", en = "Chapter 1: The Letter" },
        story = "stories/chapter1.ink.json",
    },
    {
        id = 2,
        title = { zh = "第二章　海边", en = "Chapter 2: The Sea" },
        story = "stories/chapter2.ink.json",
    },
}
